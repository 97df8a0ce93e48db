/*
 * Moves a content rectangle behind a viewport by drag, wheel, scrollbar or code, and animates it
 * after release. The handlers and setters write Content.AnchoredPosition directly; LateUpdate then
 * glides or springs the content, samples the drag speed, and compares everything with the previous
 * frame to update the bars and raise OnValueChanged. The limits come from two cached rectangles,
 * so UpdateBounds has to run after a move or resize and before CalculateOffset reads them.
 * Scrollbars are tied in both ways: their events set the position, and LateUpdate writes the
 * position back to them silently.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so no edge holds the content. Elastic lets it
/// pass an edge and be sprung back by LateUpdate, while Clamped cuts drag, wheel and glide steps at
/// the edge.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (give the viewport a
/// <see cref="RectMask"/> to clip it). On release the content glides on with <see cref="Velocity"/>, slowing by
/// <see cref="DecelerationRate"/> per second, and springs back (elastic) or stops (clamped) at the edges.
/// Drag notifications reach every behaviour on this object that takes them, so a pager can sit beside it.
/// The content is expected to be a child of the viewport without scale.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Scrollbar? _hBar;
    Scrollbar? _vBar;
    /// <summary>
    /// Kept in fields so that Link can remove the same delegate it added earlier.
    /// </summary>
    readonly Action<float> _hBarChanged;
    readonly Action<float> _vBarChanged;
    /// <summary>
    /// Both are taken when the drag begins: the press point in the viewport's space and the
    /// content's anchored position. OnDrag works from them, so rounding does not add up over a long
    /// drag.
    /// </summary>
    Vector2 _pointerStart;
    Vector2 _contentStart;
    /// <summary>
    /// State at the end of the last LateUpdate, used to measure drag speed and to notice changes
    /// from any source.
    /// </summary>
    Vector2 _prevPosition;
    RectF _viewBounds;
    RectF _contentBounds;
    RectF _prevViewBounds;
    RectF _prevContentBounds;
    /// <summary>
    /// Set by OnScroll and cleared at the end of LateUpdate; in between it makes the elastic spring
    /// three times slower.
    /// </summary>
    bool _scrolling;
    bool _hasPrev;

    public ScrollRect()
    {
        _hBarChanged = v => SetNormalizedPosition(v, 0);
        _vBarChanged = v => SetNormalizedPosition(v, 1);
    }

    public Transform? Content { get; set; }

    /// <summary>The visible window; this object's rectangle when not set.</summary>
    public Transform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic spring takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per unit of mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Sent with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set => Link(ref _hBar, value, _hBarChanged);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set => Link(ref _vBar, value, _vBarChanged);
    }

    Transform ViewRect => Viewport ?? Transform;

    void Link(ref Scrollbar? field, Scrollbar? bar, Action<float> listener)
    {
        // The old bar is unhooked first, so assigning the same bar again leaves a single
        // subscription. Null on either side just skips its step.
        field?.OnValueChanged.RemoveListener(listener);
        field = bar;
        bar?.OnValueChanged.AddListener(listener);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>0 … 1 on each axis: (0, 0) shows the bottom-left of the content, (1, 1) its top-right.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Get(_contentBounds.Size, axis);
        var viewSize = Get(_viewBounds.Size, axis);
        var contentMin = Get(_contentBounds.Min, axis);
        var viewMin = Get(_viewBounds.Min, axis);
        // UpdateBounds widens small content to the view's size, so content that fits ends up here
        // instead of dividing by zero.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        // With a view from -50 to 50 and content from -150 to 150 this is 100 / 200 = 0.5. The
        // result is not clamped: it leaves 0 … 1 while the content is pulled past an edge.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        var hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        // Inverse of GetNormalizedPosition: with a view minimum of -50 and 200 units hidden, 0.25
        // wants the content's minimum at -100. The value is not clamped, and Horizontal and
        // Vertical are not consulted on this path.
        var wantedMin = Get(_viewBounds.Min, axis) - value * hidden;
        var position = Content.AnchoredPosition;
        var moved = Get(position, axis) + wantedMin - Get(_contentBounds.Min, axis);
        // Moves of 0.01 units or less are dropped, so rounding does not show up as a change in
        // LateUpdate.
        if (MathF.Abs(Get(position, axis) - moved) <= 0.01f) return;
        Put(ref position, axis, moved);
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left || Content == null) return;
        UpdateBounds();
        // Measured from the press, not from the current position, so the distance covered before
        // the drag was recognised is included in the first OnDrag.
        UiGeometry.ScreenToLocal(ViewRect, eventData.PressPosition, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null) return;
        if (!UiGeometry.ScreenToLocal(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        // The cached bounds belong to where the content is now, so the argument is the step from
        // there, not the total drag.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Past an edge the content follows the pointer less and less.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is left as it is; LateUpdate glides on with it from the next time it runs.
        if (eventData.Button == Input.MouseButton.Left) IsDragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        UpdateBounds();
        // Wheel away from the user shows what is above (or, scrolling sideways only, what is to the right).
        var delta = new Vector2(0, -eventData.ScrollDelta);
        if (Horizontal && !Vertical) delta = new Vector2(delta.Y, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may be wheeled past the edge here, and LateUpdate brings it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        _scrolling = true;
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        // Unscaled time keeps the motion independent of the game's time scale. A zero step skips
        // both the motion and the speed sample, which divide by it.
        var dt = Host.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = Get(velocity, axis);
                var p = Get(position, axis);
                var o = Get(offset, axis);
                // Each axis is handled alone, so one can spring back from its edge while the other
                // still glides.
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    var smooth = _scrolling ? Elasticity * 3f : Elasticity;
                    p = SmoothDamp(p, p + o, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second, however many frames that took.
                    // Below 1 unit per second it becomes zero, which ends the glide.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Put(ref velocity, axis, v);
                Put(ref position, axis, p);
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // The content has not moved yet, so the cached bounds still fit, and the step is
                // shortened to end exactly at the edge.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (IsDragging && Inertia && dt > 0)
        {
            var current = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blending evens out jerky pointer movement: at 60 frames per second each frame moves
            // the speed a sixth of the way to the latest sample, and from 0.1 seconds upwards the
            // sample is taken whole.
            Velocity = Vector2.Lerp(Velocity, current, MathF.Min(dt * 10f, 1f));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            // The first pass only fills the bars and the snapshot. The snapshot is taken after
            // this call, so a move made by a listener is not announced again next frame.
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
        }
        _prevPosition = Content.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
        _scrolling = false;
    }

    void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // An axis that is switched off keeps its current position, whatever the drag, wheel or
        // glide asked for.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    void UpdateScrollbars()
    {
        if (_hBar != null)
        {
            // The handle shrinks while the content is past an edge: a view of 100 over content of
            // 400 gives 0.25, and 20 units of overshoot make it 0.2.
            _hBar.Size = _contentBounds.Width > 0 ? Math.Clamp((_viewBounds.Width - MathF.Abs(CalculateOffset(Vector2.Zero).X)) / _contentBounds.Width, 0f, 1f) : 1f;
            // Must stay silent: the bar clamps to 0 … 1, so a notification would come back through
            // SetNormalizedPosition and snap overstretched content to its edge.
            _hBar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_vBar != null)
        {
            _vBar.Size = _contentBounds.Height > 0 ? Math.Clamp((_viewBounds.Height - MathF.Abs(CalculateOffset(Vector2.Zero).Y)) / _contentBounds.Height, 0f, 1f) : 1f;
            _vBar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>The viewport's and the content's rectangles in the viewport's space; content smaller than the view counts as view-sized around its pivot.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content == null) { _contentBounds = default; return; }
        Matrix3x2.Invert(view.LocalToRoot, out var toView);
        // Row-vector order: content to root first, then root to viewport.
        var toViewFromContent = Content.LocalToRoot * toView;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, toViewFromContent);
        var b = Vector2.Transform(r.Max, toViewFromContent);
        // Sorted again because the transform may swap the corners.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        // Example: content 40 wide with pivot 0 at the left of a 0 … 100 view has its centre at 20
        // and an excess of 60, so the centre moves to 50 and the bounds become 0 … 100.
        // CalculateOffset is then zero, and small content rests on its pivot's side.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new RectF(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content would have to move to be back inside its limits after moving by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // With a view of 0 … 100, content at 10 … 310 gives -10 and content at -250 … 50 gives
            // 50. Content is at least as large as the view, so only one side can have a gap.
            if (min.X > _viewBounds.X) offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y) offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Part of the overshoot that stays visible, with the sign of the offset. Pulling 50 past the
    /// edge of a 100-unit view shows about 21.6, and the result approaches the view's size without
    /// reaching it.
    /// </summary>
    static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// Critically damped spring, with a polynomial standing in for the exponential. The speed is
    /// carried between frames through the ref parameter, and dt must be above zero.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an Elasticity of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Do not overshoot.
        if (target - current > 0 == output > target)
        {
            // Landing on the target makes the speed below zero, so the spring ends at the edge.
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Put(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
