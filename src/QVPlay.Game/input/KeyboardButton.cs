using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;
using QVPlay.Engine.World;

namespace QVPlay.Game.Input;

/// <summary>Mouse input on one key or pad (desktop builds): down strikes and presses it, up releases it, in any play state.</summary>
public sealed class KeyboardButton : Behaviour
{
    public int no;

    public void OnMouseDown() => OnMouseDown(0);

    /// <summary>Pressed at <paramref name="timestamp"/> of the host's clock (0: now).</summary>
    public void OnMouseDown(double timestamp)
    {
        var host = Host;
        InstrumentSound.Strike(host, no, InstrumentSound.FixedVelocity);
        if (GM.For(host).app) LoadingPopup.For(host)?.keyboard?.KeyboardOnOff(no, true);
        else PM.For(host)?.drumKeyboard?.KeyboardDown(no - 1);
        PM.For(host)?.gamePlay.NoteKeyDown(no, timestamp);
    }

    public void OnMouseUp()
    {
        InstrumentSound.Lift(Host, no);
        LoadingPopup.For(Host)?.keyboard?.KeyboardOnOff(no, false);
        PM.For(Host)?.gamePlay.NoteKeyUp(no);
    }
}

/// <summary>Sends the left mouse button to the key or pad under the pointer; the release goes to the key that was pressed.</summary>
public sealed class KeyboardMouse : Behaviour
{
    KeyboardButton? _held;

    protected override void Update()
    {
        // Every press and release in order: a click shorter than a frame still strikes and releases the key.
        var events = Host.Input.MouseEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != MouseButton.Left) continue;
            if (e.Kind == MouseEventKind.Down) Press(e.Position, e.Timestamp);
            else if (e.Kind == MouseEventKind.Up) Release();
        }
    }

    void Press(Vector2 pixels, double timestamp)
    {
        Release();
        if (Host.GetSystem<EventSystem>().Raycast(pixels) != null) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var hit = Host.GetSystem<PhysicsWorld>().OverlapPoint(camera.ScreenToWorldPoint(pixels));
        _held = hit?.Object.GetBehaviour<KeyboardButton>();
        _held?.OnMouseDown(timestamp);
    }

    void Release()
    {
        var held = _held;
        _held = null;
        if (held != null && !held.IsDestroyed) held.OnMouseUp();
    }
}
