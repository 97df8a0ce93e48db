/*
 * Keeps a handle placed along a track and turns presses and drags into a value from 0 to 1.
 * Pointer input goes through MoveTo, which converts the pointer's place on the track and assigns
 * Value; Set then clamps, redraws through UpdateVisuals and notifies. The handle is placed by its
 * anchors alone, so it follows its parent's size. SetValueWithoutNotify takes the same path
 * without the event, which lets ScrollRect write its position back without a loop.
 */
using System.Numerics;

namespace QVPlay.Engine.Ui;

/// <summary>
/// Value 0 sits at the end named first.
/// </summary>
public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A bar with a handle: <see cref="Size"/> is the handle's share of the track, <see cref="Value"/> where it sits (0 … 1).</summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    float _value;
    float _size = 0.2f;
    Transform? _handleRect;
    Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float Size
    {
        get => _size;
        set { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    public Transform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    void Set(float value, bool notify)
    {
        // NaN passes through Math.Clamp, so it is turned into 0 first. Comparing after the clamp
        // means that setting 1.5 on a bar already at 1 sends nothing.
        var v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        if (_handleRect == null) return;
        // Size 0.2 and value 0.25 start at 0.2, or at 0.6 when reversed. The other axis stays
        // stretched over the whole parent.
        var start = (1f - _size) * (Reversed ? 1f - _value : _value);
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        _handleRect.AnchorMin = min;
        _handleRect.AnchorMax = max;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // Cleared so that an earlier grab does not shift a jump to the pointer.
        _grabOffset = Vector2.Zero;
        if (_handleRect != null && UiGeometry.ContainsScreenPoint(_handleRect, eventData.Position)
            && UiGeometry.ScreenToLocal(_handleRect, eventData.Position, out var onHandle))
            _grabOffset = onHandle - _handleRect.Rect.Center;
        else MoveTo(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) MoveTo(eventData);
    }

    void MoveTo(PointerEventData e)
    {
        var track = _handleRect?.Parent ?? Transform;
        if (!UiGeometry.ScreenToLocal(track, e.Position, out var local)) return;
        local -= _grabOffset;
        var r = track.Rect;
        var axis = Axis;
        var length = axis == 0 ? r.Width : r.Height;
        var free = length * (1f - _size);
        // A handle that fills the track has nowhere to go, and the division below needs a positive
        // length.
        if (free <= 0) return;
        // The handle's centre follows the pointer.
        var centre = axis == 0 ? local.X - r.X : local.Y - r.Y;
        // On a 200-unit track with size 0.2 the handle is 40 long and 160 are free, so a centre at
        // 100 gives (100 - 20) / 160 = 0.5.
        var t = Math.Clamp((centre - length * _size * 0.5f) / free, 0f, 1f);
        Value = Reversed ? 1f - t : t;
    }
}
