using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;
using QVPlay.Engine.World;

namespace QVPlay.Game;

/// <summary>Mouse input on one key or pad (desktop builds): down presses it, up releases it, in any play state.</summary>
public sealed class KeyboardButton : Behaviour
{
    public int no;

    public void OnMouseDown()
    {
        var host = Host;
        if (GM.For(host).app) LoadingPopup.For(host)?.keyboard?.KeyboardOnOff(no, true);
        else PM.For(host)?.drumKeyboard?.KeyboardDown(no - 1);
        PM.For(host)?.gamePlay.NoteKeyDown(no);
    }

    public void OnMouseUp()
    {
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
        var input = Host.Input;
        if (input.GetMouseButtonDown(MouseButton.Left) && !Host.GetSystem<EventSystem>().IsPointerOverUi())
        {
            _held?.OnMouseUp();
            _held = null;
            var camera = Camera.Main;
            if (camera == null) return;
            var hit = Host.GetSystem<PhysicsWorld>().OverlapPoint(camera.ScreenToWorldPoint(input.MousePosition));
            _held = hit?.Object.GetBehaviour<KeyboardButton>();
            _held?.OnMouseDown();
        }
        else if (input.GetMouseButtonUp(MouseButton.Left) && _held != null)
        {
            var held = _held;
            _held = null;
            if (!held.IsDestroyed) held.OnMouseUp();
        }
    }
}
