using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using QVPlay.Engine.Input;
using EngineVector = System.Numerics.Vector2;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// Feeds the window's keyboard, text, mouse and touch input into the engine's queue, in order and stamped by one
/// monotonic clock. Keys and text arrive as window events; mouse buttons, wheel and fingers come from an SDL event
/// watch, so a click that starts and ends between two frames is still a press and a release. The watch also stamps
/// key events when they are read (during the wait between frames, a thousand times a second), so a key is stamped
/// when it was pressed, not when the next frame handles it. On X11 a key reader of our own stamps keys as the X server
/// delivers them, even while a frame's work keeps the window from reading events, and plays them on the instrument
/// there. Where the watch cannot be had the mouse and touch screen are polled once per frame instead, and keys are
/// stamped when the window hands them over.
/// </summary>
public sealed class InputFeeder : IDisposable
{
    const int MaxFingers = 10;

    readonly InputState _input;
    readonly GameWindow _window;
    readonly HashSet<Key> _held = new();
    readonly bool[] _buttons = new bool[3];
    readonly long[] _fingerIds = new long[MaxFingers];
    readonly bool[] _fingerUsed = new bool[MaxFingers];
    readonly SdlEventWatch? _watch;
    readonly X11KeyReader? _keyReader;
    readonly bool _touchScreen;
    int _wheel;
    bool _wheelKnown;

    /// <param name="log">Told how keys are stamped where they cannot be stamped as the system delivers them.</param>
    public InputFeeder(GameWindow window, InputState input, Action<string>? log = null)
    {
        _input = input;
        _window = window;
        window.KeyDown += (_, e) => OnKey(e.Key, true);
        window.KeyUp += (_, e) => OnKey(e.Key, false);
        window.TextInput += (_, e) => OnText(e.Character);
        _watch = SdlEventWatch.TryStart();
        if (_watch != null)
        {
            _keyReader = StartKeyReader(window, log);
            _watch.Deliveries = _keyReader?.Deliveries;
            return;
        }
        try
        {
            _touchScreen = TouchPanel.GetCapabilities().IsConnected;
        }
        catch (Exception)
        {
            _touchScreen = false;
        }
    }

    static X11KeyReader? StartKeyReader(GameWindow window, Action<string>? log)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !SdlLibrary.TryGetX11Window(window.Handle, out var display, out var x11Window)) return null;
        var reader = X11KeyReader.TryStart(display, x11Window, out var problem);
        if (reader == null) log?.Invoke($"keys are stamped when the window reads them: {problem}");
        return reader;
    }

    /// <summary>The X11 key reader, where there is one: keys reach <see cref="X11KeyReader.Arrival"/> as they are delivered.</summary>
    public X11KeyReader? KeyReader => _keyReader;

    /// <summary>True when mouse and touch come as events (the watch); false when they are polled each frame.</summary>
    public bool Evented => _watch != null;

    /// <summary>Seconds of the clock every input timestamp uses (the monotonic clock MIDI arrivals are stamped with too).</summary>
    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Raised for keys the window itself handles (full screen), before they reach the engine.</summary>
    public Func<Keys, bool>? InterceptKey { get; set; }

    void OnKey(Keys keys, bool down)
    {
        var mapped = KeyMap.TryMap(keys, out var key);
        // Every event the window reports takes its own moment, so the ones after it keep theirs.
        var (at, sounded) = _watch?.Keys.Take(down, repeat: down && mapped && _held.Contains(key)) ?? (Now, false);
        if (down && InterceptKey?.Invoke(keys) == true) return;
        if (!mapped) return;
        // Auto-repeat sends downs for a held key; the engine sees one press.
        if (down ? !_held.Add(key) : !_held.Remove(key)) return;
        _input.QueueKey(key, down, at, sounded);
    }

    void OnText(char c)
    {
        // Backspace, Enter and Tab reach the game as keys, not as text.
        if (char.IsControl(c)) return;
        _input.QueueText(c);
    }

    /// <summary>Hands the mouse and touch input since the last call to the engine; call once before each engine step.</summary>
    public void Poll(bool windowActive)
    {
        if (_watch != null)
        {
            // The window has reported this frame's keys by now.
            _watch.Keys.EndOfInput();
            _watch.Drain(this, static (self, r) => self.Take(r));
            return;
        }
        PollMouse(windowActive);
        if (_touchScreen) PollTouches();
    }

    void Take(SdlEventWatch.Report r)
    {
        switch (r.Kind)
        {
            case SdlEventWatch.Kind.Motion:
                _input.QueueMouseMove(new EngineVector(r.X, r.Y), r.Timestamp);
                break;
            case SdlEventWatch.Kind.ButtonDown or SdlEventWatch.Kind.ButtonUp:
                if (SdlButton(r.Button) is not { } button) return;
                _input.QueueMouseMove(new EngineVector(r.X, r.Y), r.Timestamp);
                Button(button, r.Kind == SdlEventWatch.Kind.ButtonDown, r.Timestamp);
                break;
            case SdlEventWatch.Kind.Wheel:
                _input.QueueScroll(r.Wheel, r.Timestamp);
                break;
            default:
                Finger(r);
                break;
        }
    }

    static MouseButton? SdlButton(int sdl) => sdl switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        _ => null,
    };

    // SDL numbers fingers with large ids; the game knows fingers 0 to 9, numbered in the order they land.
    void Finger(SdlEventWatch.Report r)
    {
        var slot = Array.IndexOf(_fingerIds, r.Finger);
        if (slot >= 0 && !_fingerUsed[slot]) slot = -1;
        if (r.Kind == SdlEventWatch.Kind.FingerDown && slot < 0)
        {
            slot = Array.IndexOf(_fingerUsed, false);
            if (slot < 0) return;
            _fingerUsed[slot] = true;
            _fingerIds[slot] = r.Finger;
        }
        if (slot < 0) return;
        var size = _window.ClientBounds;
        var at = new EngineVector(r.X * size.Width, r.Y * size.Height);
        var phase = r.Kind switch
        {
            SdlEventWatch.Kind.FingerDown => TouchPhase.Began,
            SdlEventWatch.Kind.FingerMotion => TouchPhase.Moved,
            _ => TouchPhase.Ended,
        };
        if (phase == TouchPhase.Ended) _fingerUsed[slot] = false;
        _input.QueueTouch(slot, phase, at, r.Timestamp);
    }

    void PollMouse(bool windowActive)
    {
        var m = Mouse.GetState();
        var now = Now;
        _input.QueueMouseMove(new EngineVector(m.X, m.Y), now);
        Button(MouseButton.Left, windowActive && m.LeftButton == ButtonState.Pressed, now);
        Button(MouseButton.Right, windowActive && m.RightButton == ButtonState.Pressed, now);
        Button(MouseButton.Middle, windowActive && m.MiddleButton == ButtonState.Pressed, now);
        if (_wheelKnown && m.ScrollWheelValue != _wheel) _input.QueueScroll((m.ScrollWheelValue - _wheel) / 120f, now);
        _wheel = m.ScrollWheelValue;
        _wheelKnown = true;
    }

    void PollTouches()
    {
        var now = Now;
        foreach (var t in TouchPanel.GetState())
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            _input.QueueTouch(t.Id, phase, new EngineVector(t.Position.X, t.Position.Y), now);
        }
    }

    void Button(MouseButton button, bool pressed, double timestamp)
    {
        ref var held = ref _buttons[(int)button];
        if (held == pressed) return;
        held = pressed;
        _input.QueueMouseButton(button, pressed, timestamp);
    }

    /// <summary>When the window loses focus, held keys, buttons and fingers are let go so nothing sticks down.</summary>
    public void ReleaseAll()
    {
        Poll(windowActive: false);
        var now = Now;
        foreach (var key in _held) _input.QueueKey(key, false, now);
        _held.Clear();
        for (var i = 0; i < _buttons.Length; i++) Button((MouseButton)i, false, now);
        for (var i = 0; i < MaxFingers; i++)
        {
            if (!_fingerUsed[i]) continue;
            _fingerUsed[i] = false;
            _input.QueueTouch(i, TouchPhase.Canceled, Vector2Of(i), now);
        }
    }

    EngineVector Vector2Of(int finger) => _input.Touches.FirstOrDefault(t => t.FingerId == finger).Position;

    public void Dispose()
    {
        _keyReader?.Dispose();
        _watch?.Dispose();
    }
}
