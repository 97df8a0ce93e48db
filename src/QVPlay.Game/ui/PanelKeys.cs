using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Game;

/// <summary>
/// One panel's controls from the keyboard: while it shows, Tab and the arrows move a focus through its buttons,
/// toggles, sliders and dropdowns (on a slider or dropdown Left and Right change its value), Enter or Space presses
/// the focused one. The panel opens with <see cref="first"/> focused.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    public SceneObject? panel;
    /// <summary>Whether the panel is on screen; its being active when null.</summary>
    public Func<bool>? isShown;
    /// <summary>The control focused when the panel shows; its first when null.</summary>
    public Func<Selectable?>? first;
    /// <summary>Space stays the instrument's where the panel sits over play.</summary>
    public bool spacePresses = true;
    /// <summary>Left and Right stay the instrument's (the octave) where the panel sits over play.</summary>
    public bool sideKeys = true;

    readonly KeyFocus _focus = new();
    bool _wasShown;

    bool Shown => panel != null && panel.ActiveInHierarchy && (isShown?.Invoke() ?? true);

    protected override void Update()
    {
        if (!_wasShown || !Shown) return;
        var input = Host.Input;
        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var move = (input.GetKeyDown(Key.Tab) ? (back ? -1 : 1) : 0) + (input.GetKeyDown(Key.Down) ? 1 : 0) - (input.GetKeyDown(Key.Up) ? 1 : 0);
        var side = sideKeys ? (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0) : 0;
        var press = input.GetKeyDown(Key.Enter) || (spacePresses && input.GetKeyDown(Key.Space));
        if (move == 0 && side == 0 && !press) return;
        var ring = _focus.Controls(panel);
        if (side != 0 && !_focus.Step(side)) move += side;
        if (move != 0) _focus.Move(ring, move);
        else if (press && !_focus.Press() && _focus.Focused == null) _focus.Move(ring, 1);
    }

    protected override void LateUpdate()
    {
        var shown = Shown;
        if (shown && !_wasShown) _focus.Focus(first?.Invoke() ?? FirstControl());
        else if (!shown && _wasShown) _focus.Focus(null);
        else _focus.Sync(Host.GetSystem<EventSystem>());
        _wasShown = shown;
    }

    Selectable? FirstControl()
    {
        var ring = _focus.Controls(panel);
        return ring.Count > 0 ? ring[0] : null;
    }
}
