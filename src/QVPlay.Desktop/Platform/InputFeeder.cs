using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using QVPlay.Engine.Input;
using EngineVector = System.Numerics.Vector2;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// Feeds the window's keyboard, text, mouse and touch input into the engine's queue between frames. Keys arrive as
/// window events (in order, stamped by a monotonic clock); mouse and touch are polled once per frame.
/// </summary>
public sealed class InputFeeder
{
    readonly InputState _input;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly HashSet<Key> _held = new();
    readonly bool _touchScreen;
    readonly bool[] _buttons = new bool[3];
    int _wheel;
    bool _wheelKnown;

    public InputFeeder(GameWindow window, InputState input)
    {
        _input = input;
        window.KeyDown += (_, e) => OnKey(e.Key, true);
        window.KeyUp += (_, e) => OnKey(e.Key, false);
        window.TextInput += (_, e) => OnText(e.Character);
        try
        {
            _touchScreen = TouchPanel.GetCapabilities().IsConnected;
        }
        catch (Exception)
        {
            _touchScreen = false;
        }
    }

    /// <summary>Seconds of the clock key timestamps use.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Raised for keys the window itself handles (full screen), before they reach the engine.</summary>
    public Func<Keys, bool>? InterceptKey { get; set; }

    void OnKey(Keys keys, bool down)
    {
        if (down && InterceptKey?.Invoke(keys) == true) return;
        if (!KeyMap.TryMap(keys, out var key)) return;
        // Auto-repeat sends downs for a held key; the engine sees one press.
        if (down ? !_held.Add(key) : !_held.Remove(key)) return;
        _input.QueueKey(key, down, Now);
    }

    void OnText(char c)
    {
        // Backspace, Enter and Tab reach the game as keys, not as text.
        if (char.IsControl(c)) return;
        _input.QueueText(c);
    }

    /// <summary>Polls the mouse and touch screen; call once before each engine step.</summary>
    public void Poll(bool windowActive)
    {
        var m = Mouse.GetState();
        _input.QueueMouseMove(new EngineVector(m.X, m.Y));
        Button(MouseButton.Left, windowActive && m.LeftButton == ButtonState.Pressed);
        Button(MouseButton.Right, windowActive && m.RightButton == ButtonState.Pressed);
        Button(MouseButton.Middle, windowActive && m.MiddleButton == ButtonState.Pressed);
        if (_wheelKnown && m.ScrollWheelValue != _wheel) _input.QueueScroll((m.ScrollWheelValue - _wheel) / 120f);
        _wheel = m.ScrollWheelValue;
        _wheelKnown = true;

        if (!_touchScreen) return;
        foreach (var t in TouchPanel.GetState())
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            _input.QueueTouch(t.Id, phase, new EngineVector(t.Position.X, t.Position.Y));
        }
    }

    void Button(MouseButton button, bool pressed)
    {
        ref var held = ref _buttons[(int)button];
        if (held == pressed) return;
        held = pressed;
        _input.QueueMouseButton(button, pressed);
    }

    /// <summary>When the window loses focus, held keys and buttons are let go so nothing sticks down.</summary>
    public void ReleaseAll()
    {
        foreach (var key in _held) _input.QueueKey(key, false, Now);
        _held.Clear();
        for (var i = 0; i < _buttons.Length; i++)
        {
            if (!_buttons[i]) continue;
            _buttons[i] = false;
            _input.QueueMouseButton((MouseButton)i, false);
        }
    }
}
