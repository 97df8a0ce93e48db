using System.Numerics;

namespace QVPlay.Engine.Input;

/// <summary>
/// Input as the game reads it during a frame. Hosts queue events between frames; the loop takes them in at the
/// start of each frame, so everything the game sees is stable for the whole frame.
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
    readonly bool[] _mouseHeld = new bool[3];
    readonly bool[] _mouseDown = new bool[3];
    readonly bool[] _mouseUp = new bool[3];
    readonly bool[] _pendingMouseDown = new bool[3];
    readonly bool[] _pendingMouseUp = new bool[3];
    readonly Dictionary<int, Vector2> _fingers = new();
    readonly Dictionary<int, Vector2> _fingerLast = new();
    readonly List<(int Id, TouchPhase Phase, Vector2 Position)> _pendingTouches = new();
    readonly List<Touch> _touches = new();
    readonly HashSet<int> _touchedThisFrame = new();
    Vector2 _pendingMouse;
    Vector2 _lastMouse;
    float _pendingScroll;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Key changes of this frame in the order they happened, with timestamps.</summary>
    public IReadOnlyList<KeyEvent> KeyEvents => _keyEvents;

    /// <summary>Characters typed this frame (text entry, after the keyboard layout).</summary>
    public IReadOnlyList<char> TextInput => _text;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool AnyKeyDown => _down.Count > 0 || _mouseDown[0];

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];

    // ---- fed by hosts between frames ----

    public void QueueKey(Key key, bool down, double timestamp = 0) => _pendingKeys.Add(new KeyEvent(key, down, timestamp));

    public void QueueText(char c) => _pendingText.Add(c);

    public void QueueMouseMove(Vector2 position) => _pendingMouse = position;

    public void QueueMouseButton(MouseButton button, bool down)
    {
        if (down) _pendingMouseDown[(int)button] = true;
        else _pendingMouseUp[(int)button] = true;
    }

    public void QueueScroll(float delta) => _pendingScroll += delta;

    /// <summary>Reports a finger: Began when it lands, Moved as it slides, Ended or Canceled when it lifts.</summary>
    public void QueueTouch(int fingerId, TouchPhase phase, Vector2 position) => _pendingTouches.Add((fingerId, phase, position));

    /// <summary>Called by the loop at the start of a frame.</summary>
    internal void BeginFrame()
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

        _text.Clear();
        _text.AddRange(_pendingText);
        _pendingText.Clear();

        MousePosition = _pendingMouse;
        MouseDelta = MousePosition - _lastMouse;
        _lastMouse = MousePosition;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        for (var i = 0; i < 3; i++)
        {
            _mouseDown[i] = _pendingMouseDown[i] && !_mouseHeld[i];
            _mouseUp[i] = _pendingMouseUp[i] && (_mouseHeld[i] || _mouseDown[i]);
            if (_pendingMouseDown[i]) _mouseHeld[i] = true;
            if (_pendingMouseUp[i]) _mouseHeld[i] = false;
            _pendingMouseDown[i] = _pendingMouseUp[i] = false;
        }

        BuildTouches();
    }

    void BuildTouches()
    {
        // Fingers that ended last frame leave now.
        for (var i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _fingers.Remove(t.FingerId);
                _fingerLast.Remove(t.FingerId);
            }
        }
        _touches.Clear();
        _touchedThisFrame.Clear();
        foreach (var (id, phase, pos) in _pendingTouches)
        {
            var last = _fingers.TryGetValue(id, out var p) ? p : pos;
            _fingers[id] = pos;
            var index = _touches.FindIndex(t => t.FingerId == id);
            var effective = phase;
            if (index >= 0)
            {
                // Several reports of one finger in a frame: a landing stays a landing, a lift wins.
                var earlier = _touches[index].Phase;
                if (earlier == TouchPhase.Began && phase == TouchPhase.Moved) effective = TouchPhase.Began;
                _touches[index] = new Touch(id, effective, pos, pos - _fingerLast[id]);
            }
            else
            {
                _fingerLast[id] = last;
                _touches.Add(new Touch(id, effective, pos, pos - last));
            }
            _touchedThisFrame.Add(id);
        }
        _pendingTouches.Clear();
        foreach (var (id, pos) in _fingers)
        {
            if (_touchedThisFrame.Contains(id)) continue;
            _touches.Add(new Touch(id, TouchPhase.Stationary, pos, Vector2.Zero));
        }
        foreach (var t in _touches) _fingerLast[t.FingerId] = t.Position;
    }
}
