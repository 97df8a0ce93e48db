using System.Numerics;

namespace QVPlay.Engine.Input;

/// <summary>
/// Input as the game reads it during a frame. Hosts queue events between frames, each with its time; the loop takes
/// them in at the start of each frame, so everything the game sees is stable for the whole frame. Every press and
/// release is kept in order: a click whose press and release both came since the last frame shows as a press
/// followed by a release in <see cref="MouseEvents"/> (and a tap as Began then Ended in <see cref="Touches"/>).
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _up = new();
    readonly List<KeyEvent> _pendingKeys = new();
    readonly List<KeyEvent> _keyEvents = new();
    readonly List<char> _pendingText = new();
    readonly List<char> _text = new();
    readonly List<MouseEvent> _pendingMouse = new();
    readonly List<MouseEvent> _mouseEvents = new();
    readonly bool[] _mouseHeld = new bool[3];
    readonly bool[] _mouseDown = new bool[3];
    readonly bool[] _mouseUp = new bool[3];
    readonly Dictionary<int, Vector2> _fingers = new();
    readonly List<Touch> _pendingTouches = new();
    readonly List<Touch> _touches = new();
    readonly HashSet<int> _touchedThisFrame = new();
    Vector2 _queuedMouse;
    Vector2 _lastMouse;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>
    /// The host's clock (the one event timestamps use) when this frame's input was taken; hosts set it before each
    /// step. Game time at an event's own moment is found from the two.
    /// </summary>
    public double FrameTimestamp { get; set; }

    /// <summary>Reads the clock event timestamps use at this moment; hosts set it (without one, the frame's timestamp).</summary>
    public Func<double>? StampClock { get; set; }

    /// <summary>
    /// The clock event timestamps use, read now: a value read mid-frame (the music's position) pairs with this,
    /// not with <see cref="FrameTimestamp"/>, which is older by the frame's work so far.
    /// </summary>
    public double StampNow => StampClock?.Invoke() ?? FrameTimestamp;

    /// <summary>
    /// The host's clock when it last read the system's events before this frame's input was taken (0: unknown):
    /// every event that reached the program before then is in this frame's input.
    /// </summary>
    public double EventsReadAt { get; set; }

    /// <summary>
    /// The moment of an outside message being delivered right now (a MIDI note, on the host's clock), for receivers
    /// that judge when it happened; 0 when none is.
    /// </summary>
    public double MessageTimestamp { get; set; }

    /// <summary>
    /// Whether the message being delivered right now was already played on the instrument by the thread it arrived
    /// on, so its receiver judges it without sounding it again.
    /// </summary>
    public bool MessageSounded { get; set; }

    /// <summary>Key changes of this frame in the order they happened, with timestamps.</summary>
    public IReadOnlyList<KeyEvent> KeyEvents => _keyEvents;

    /// <summary>Mouse moves, button changes and wheel turns of this frame in the order they happened, with timestamps.</summary>
    public IReadOnlyList<MouseEvent> MouseEvents => _mouseEvents;

    /// <summary>Characters typed this frame (text entry, after the keyboard layout).</summary>
    public IReadOnlyList<char> TextInput => _text;

    /// <summary>
    /// This frame's finger reports in order (a finger that landed and lifted since the last frame appears twice,
    /// Began then Ended), then every finger still down without a report, as Stationary.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool AnyKeyDown => _down.Count > 0 || _mouseDown[0];

    /// <summary>The button is down at the end of this frame's events.</summary>
    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];

    /// <summary>The button went down this frame (it may also have gone up again: read <see cref="MouseEvents"/> for the order).</summary>
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];

    // ---- fed by hosts between frames ----

    public void QueueKey(Key key, bool down, double timestamp = 0, bool sounded = false) => _pendingKeys.Add(new KeyEvent(key, down, timestamp, sounded));

    public void QueueText(char c) => _pendingText.Add(c);

    public void QueueMouseMove(Vector2 position, double timestamp = 0)
    {
        if (position == _queuedMouse) return;
        _queuedMouse = position;
        // Between two presses only the last point of a movement matters; a fast mouse reports hundreds a second.
        var last = _pendingMouse.Count - 1;
        var move = new MouseEvent(MouseEventKind.Move, MouseButton.Left, position, 0f, timestamp);
        if (last >= 0 && _pendingMouse[last].Kind == MouseEventKind.Move) _pendingMouse[last] = move;
        else _pendingMouse.Add(move);
    }

    /// <summary>A button went down or up where the mouse was last queued.</summary>
    public void QueueMouseButton(MouseButton button, bool down, double timestamp = 0) =>
        _pendingMouse.Add(new MouseEvent(down ? MouseEventKind.Down : MouseEventKind.Up, button, _queuedMouse, 0f, timestamp));

    /// <summary>The wheel turned by this many notches (positive away from the user) where the mouse was last queued.</summary>
    public void QueueScroll(float delta, double timestamp = 0) =>
        _pendingMouse.Add(new MouseEvent(MouseEventKind.Scroll, MouseButton.Middle, _queuedMouse, delta, timestamp));

    /// <summary>Reports a finger: Began when it lands, Moved as it slides, Ended or Canceled when it lifts.</summary>
    public void QueueTouch(int fingerId, TouchPhase phase, Vector2 position, double timestamp = 0)
    {
        var report = new Touch(fingerId, phase, position, Vector2.Zero, timestamp);
        var last = _pendingTouches.Count - 1;
        if (phase == TouchPhase.Moved && last >= 0 && _pendingTouches[last] is { Phase: TouchPhase.Moved } previous && previous.FingerId == fingerId)
            _pendingTouches[last] = report;
        else _pendingTouches.Add(report);
    }

    /// <summary>Called by the loop at the start of a frame.</summary>
    internal void BeginFrame()
    {
        TakeKeys();
        _text.Clear();
        _text.AddRange(_pendingText);
        _pendingText.Clear();
        TakeMouse();
        TakeTouches();
    }

    void TakeKeys()
    {
        _down.Clear();
        _up.Clear();
        _keyEvents.Clear();
        foreach (var e in _pendingKeys)
        {
            _keyEvents.Add(e);
            if (e.Down)
            {
                if (_held.Add(e.Key)) _down.Add(e.Key);
            }
            else if (_held.Remove(e.Key)) _up.Add(e.Key);
        }
        _pendingKeys.Clear();
    }

    void TakeMouse()
    {
        _mouseEvents.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        ScrollDelta = 0f;
        var position = MousePosition;
        foreach (var e in _pendingMouse)
        {
            var b = (int)e.Button;
            switch (e.Kind)
            {
                // A second press of a held button (or a release of a free one) is a repeat the window sent twice.
                case MouseEventKind.Down when _mouseHeld[b]:
                case MouseEventKind.Up when !_mouseHeld[b]:
                    continue;
                case MouseEventKind.Down:
                    _mouseHeld[b] = _mouseDown[b] = true;
                    break;
                case MouseEventKind.Up:
                    _mouseHeld[b] = false;
                    _mouseUp[b] = true;
                    break;
                case MouseEventKind.Scroll:
                    ScrollDelta += e.ScrollDelta;
                    break;
            }
            _mouseEvents.Add(e);
            position = e.Position;
        }
        _pendingMouse.Clear();
        MousePosition = position;
        MouseDelta = MousePosition - _lastMouse;
        _lastMouse = MousePosition;
    }

    void TakeTouches()
    {
        _touches.Clear();
        _touchedThisFrame.Clear();
        foreach (var report in _pendingTouches)
        {
            var id = report.FingerId;
            var last = _fingers.TryGetValue(id, out var p) ? p : report.Position;
            if (report.Phase is TouchPhase.Ended or TouchPhase.Canceled) _fingers.Remove(id);
            else _fingers[id] = report.Position;
            _touches.Add(report with { DeltaPosition = report.Position - last });
            _touchedThisFrame.Add(id);
        }
        _pendingTouches.Clear();
        foreach (var (id, pos) in _fingers)
        {
            if (_touchedThisFrame.Contains(id)) continue;
            _touches.Add(new Touch(id, TouchPhase.Stationary, pos, Vector2.Zero));
        }
    }
}
