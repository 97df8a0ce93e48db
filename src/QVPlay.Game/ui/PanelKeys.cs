using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Ui;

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
    /// <summary>
    /// Only Tab moves the focus, and nothing is focused until it does: the arrows and Enter stay the screen's own
    /// until then (Up and Down still step a focused dropdown).
    /// </summary>
    public bool tabOnly;
    /// <summary>Where the focus goes now, when not the whole panel (a dialog open over it).</summary>
    public Func<SceneObject?>? scope;

    /// <summary>True while one of the panel's controls has the keyboard focus.</summary>
    public bool HasFocus => _focus.Focused != null;

    /// <summary>Gives the keys back to the screen.</summary>
    public void ClearFocus() => _focus.Focus(null);

    readonly KeyFocus _focus = new();
    bool _wasShown;

    bool Shown => panel != null && panel.ActiveInHierarchy && (isShown?.Invoke() ?? true);

    protected override void Update()
    {
        if (!_wasShown || !Shown) return;
        var input = Host.Input;
        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var tab = input.GetKeyDown(Key.Tab) ? (back ? -1 : 1) : 0;
        var vertical = (input.GetKeyDown(Key.Down) ? 1 : 0) - (input.GetKeyDown(Key.Up) ? 1 : 0);
        var move = tab + vertical;
        var side = sideKeys ? (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0) : 0;
        var press = input.GetKeyDown(Key.Enter) || (spacePresses && input.GetKeyDown(Key.Space));
        if (tabOnly)
        {
            if (vertical != 0 && _focus.Focused is Dropdown) _focus.Step(vertical);
            if (tab != 0) _focus.Move(_focus.Controls(scope?.Invoke() ?? panel), tab);
            else if (press && HasFocus) _focus.Press();
            return;
        }
        if (move == 0 && side == 0 && !press) return;
        var ring = _focus.Controls(scope?.Invoke() ?? panel);
        if (side != 0 && !_focus.Step(side)) move += side;
        if (move != 0) _focus.Move(ring, move);
        else if (press && !_focus.Press() && _focus.Focused == null) _focus.Move(ring, 1);
    }

    protected override void LateUpdate()
    {
        var shown = Shown;
        if (shown && !_wasShown) _focus.Focus(tabOnly ? null : first?.Invoke() ?? FirstControl());
        else if (!shown && _wasShown) _focus.Focus(null);
        else _focus.Sync(Host.GetSystem<EventSystem>());
        _wasShown = shown;
    }

    Selectable? FirstControl()
    {
        var ring = _focus.Controls(scope?.Invoke() ?? panel);
        return ring.Count > 0 ? ring[0] : null;
    }
}
