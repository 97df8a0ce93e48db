using System.Numerics;

namespace QVPlay.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging on the track.
/// The fill rectangle grows to the value and the handle sits at it; both move inside their parents.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float _min;
    float _max = 1f;
    float _value;
    bool _wholeNumbers;
    Transform? _fillRect;
    Transform? _handleRect;
    Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value mapped to 0 … 1 across the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>Grows with the value (its anchors are set along the slider's axis).</summary>
    public Transform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Sits at the value (its anchors are set along the slider's axis).</summary>
    public Transform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The rectangle the value is measured across: the handle's parent, else the fill's, else the slider.</summary>
    Transform Track => _handleRect?.Parent ?? _fillRect?.Parent ?? Transform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || eventData.Button != Input.MouseButton.Left) return;
        _grabOffset = Vector2.Zero;
        // Pressing on the handle keeps it under the pointer; elsewhere the value jumps to the pointer.
        if (_handleRect != null && UiGeometry.ContainsScreenPoint(_handleRect, eventData.Position)
            && UiGeometry.ScreenToLocal(_handleRect, eventData.Position, out var onHandle))
            _grabOffset = onHandle - _handleRect.Rect.Center;
        else MoveTo(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.Button != Input.MouseButton.Left) return;
        MoveTo(eventData);
    }

    void MoveTo(PointerEventData e)
    {
        var track = Track;
        if (!UiGeometry.ScreenToLocal(track, e.Position, out var local)) return;
        local -= _grabOffset;
        var r = track.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        var t = Math.Clamp(((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
