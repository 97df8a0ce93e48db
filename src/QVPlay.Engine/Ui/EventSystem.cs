using System.Numerics;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Ui;

/// <summary>
/// Turns the mouse and touches into UI pointer events once per frame, right after input is taken in: it hit-tests
/// the canvases (topmost first), then sends down, up, click, enter, exit, begin-drag, drag, end-drag and scroll
/// events to handlers. It also keeps the selected object (the focused input field).
/// </summary>
public sealed class EventSystem : IEngineSystem, IHostBound
{
    readonly List<Canvas> _canvases = new();
    readonly Dictionary<int, PointerEventData> _pointers = new();
    EngineHost? _host;
    bool _selecting;

    public void Bind(EngineHost host) => _host = host;

    EngineHost Host => _host ?? throw new InvalidOperationException("event system is not bound to a host");

    public Screen Screen => Host.Screen;

    /// <summary>False: no pointer events are sent (the selected object stays).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far (window pixels) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object: the one that takes keyboard input (an input field when focused).</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The mouse's pointer (made on first use).</summary>
    public PointerEventData Mouse => Pointer(PointerEventData.MouseId);

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Makes <paramref name="o"/> the selected object; the old one is told first, then the new one.</summary>
    public void SetSelected(SceneObject? o)
    {
        if (o == Selected || _selecting) return;
        _selecting = true;
        try
        {
            var old = Selected;
            Selected = o;
            if (old != null) ExecuteOn<IDeselectHandler>(old, null!, static (h, _) => h.OnDeselect());
            if (o != null && Selected == o) ExecuteOn<ISelectHandler>(o, null!, static (h, _) => h.OnSelect());
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>The object of the topmost raycast-target graphic under a window pixel, over every canvas.</summary>
    public SceneObject? Raycast(Vector2 pixels)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var g = _canvases[i].Raycast(pixels);
            if (g != null) return g.Object;
        }
        return null;
    }

    /// <summary>True when the mouse (or the given finger) is over a UI graphic that catches the pointer.</summary>
    public bool IsPointerOverUi(int pointerId = PointerEventData.MouseId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.Hit != null;

    void IEngineSystem.AfterInput()
    {
        if (!Enabled) return;
        SortCanvases();
        if (Selected != null && !Selected.ActiveInHierarchy) SetSelected(null);
        var input = Host.Input;
        if (input.MousePresent) ProcessMouse(input);
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = Pointer(t.FingerId);
            var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (t.Phase == TouchPhase.Began) p.Position = t.Position;
            Process(p, t.Position, t.Phase == TouchPhase.Began, ended, released: ended);
        }
    }

    // Each press and release in the order it happened, so a click that came and went between two frames still clicks.
    void ProcessMouse(InputState input)
    {
        var p = Pointer(PointerEventData.MouseId);
        var events = input.MouseEvents;
        // Without a report the pointer still hovers over whatever moved under it.
        if (events.Count == 0) Process(p, input.MousePosition, down: false, up: false, released: false);
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            var left = ev.Button == MouseButton.Left;
            Process(p, ev.Position, down: left && ev.Kind == MouseEventKind.Down, up: left && ev.Kind == MouseEventKind.Up, released: false);
            if (ev.Kind != MouseEventKind.Scroll || p.Hit == null) continue;
            p.ScrollDelta = ev.ScrollDelta;
            ExecuteHierarchy<IScrollHandler>(p.Hit, p, static (h, e) => h.OnScroll(e));
            p.ScrollDelta = 0f;
        }
    }

    PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(this, id);
            _pointers[id] = p;
        }
        return p;
    }

    void Process(PointerEventData p, Vector2 position, bool down, bool up, bool released)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        var hit = Raycast(position);
        p.Hit = hit;
        if (down) Press(p, hit);
        if (up) Release(p, hit);
        // A lifted finger is over nothing.
        UpdateHover(p, released ? null : hit);
        if (!up) Drag(p);
    }

    void Press(PointerEventData p, SceneObject? hit)
    {
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.Used = false;
        p.Delta = Vector2.Zero;
        p.PressPosition = p.Position;
        p.PressTime = Host.Time.UnscaledTime;
        p.RawPointerPress = hit;
        SetSelected(FindHandler<ISelectHandler>(hit));
        var press = ExecuteHierarchy<IPointerDownHandler>(hit, p, static (h, e) => h.OnPointerDown(e));
        p.PointerPress = press ?? FindHandler<IPointerClickHandler>(hit);
        p.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    void Release(PointerEventData p, SceneObject? hit)
    {
        if (!p.IsPressed) return;
        var press = p.PointerPress;
        if (press != null) ExecuteOn<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
        if (press != null && p.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
            ExecuteOn<IPointerClickHandler>(press, p, static (h, e) => h.OnPointerClick(e));
        if (p.PointerDrag != null && p.Dragging) ExecuteOn<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
    }

    void Drag(PointerEventData p)
    {
        if (!p.IsPressed || p.PointerDrag == null) return;
        if (!p.Dragging && Vector2.DistanceSquared(p.Position, p.PressPosition) >= DragThreshold * DragThreshold)
        {
            ExecuteOn<IBeginDragHandler>(p.PointerDrag, p, static (h, e) => h.OnBeginDrag(e));
            p.Dragging = true;
            // A drag taken by something else (a scroll view around a button) cancels the press.
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                ExecuteOn<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.EligibleForClick = false;
                p.PointerPress = null;
            }
        }
        if (p.Dragging && p.Delta != Vector2.Zero && p.PointerDrag != null)
            ExecuteOn<IDragHandler>(p.PointerDrag, p, static (h, e) => h.OnDrag(e));
    }

    void UpdateHover(PointerEventData p, SceneObject? hit)
    {
        var old = p.PointerEnter;
        if (old == hit) return;
        var common = CommonAncestor(old, hit);
        for (var o = old; o != null && o != common; o = o.Parent)
            ExecuteOn<IPointerExitHandler>(o, p, static (h, e) => h.OnPointerExit(e));
        p.PointerEnter = hit;
        for (var o = hit; o != null && o != common; o = o.Parent)
            ExecuteOn<IPointerEnterHandler>(o, p, static (h, e) => h.OnPointerEnter(e));
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled behaviour implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var bs = x.Behaviours;
            for (var i = 0; i < bs.Count; i++)
                if (bs[i] is T && bs[i].IsActiveAndEnabled) return x;
        }
        return null;
    }

    SceneObject? ExecuteHierarchy<T>(SceneObject? o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(o);
        if (target != null) ExecuteOn(target, e, call);
        return target;
    }

    /// <summary>Calls every enabled behaviour of <paramref name="o"/> implementing <typeparamref name="T"/>.</summary>
    void ExecuteOn<T>(SceneObject o, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var bs = o.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b is not T h || !b.IsActiveAndEnabled) continue;
            try
            {
                call(h, e);
            }
            catch (Exception ex)
            {
                Host.Log.Caught(b.ToString(), ex);
            }
        }
    }

    void SortCanvases()
    {
        // Stable insertion sort by layer, as the host orders draw sources, so hits follow what is on top.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].DrawLayer > c.DrawLayer)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
