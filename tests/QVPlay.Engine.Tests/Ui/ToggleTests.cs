/*
 * Clicks toggles in a headless scene and checks both their state and the order of the change
 * events they raise. Frame runs once before the first click, because a group turns on its first
 * toggle only when the scene starts. Listeners write to a log, so a change that should be silent
 * shows up as an extra entry.
 */
using System.Numerics;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class ToggleTests
{
    [Fact]
    public void A_group_keeps_exactly_one_toggle_on()
    {
        using var ui = new UiScene();
        var group = ui.Root.AddBehaviour<ToggleGroup>();
        var toggles = new[] { -200f, 0f, 200f }
            .Select((x, i) => UiFactory.CreateToggle(ui.Root, "t" + i, "T" + i, new Vector2(x, 0), group: group))
            .ToArray();
        // Listeners go on before the first frame, so the group's own choice at start is logged
        // too, as "t0=True".
        var log = new List<string>();
        for (var i = 0; i < toggles.Length; i++)
        {
            // One copy per pass; a lambda capturing i itself would print the final value 3 for
            // each toggle.
            var name = "t" + i;
            toggles[i].OnValueChanged.AddListener(on => log.Add($"{name}={on}"));
        }
        ui.Host.Frame();
        Assert.True(toggles[0].IsOn); // none was on: the group turns the first on at start

        ui.Click(toggles[2].Object);
        Assert.Equal(new[] { "t0=True", "t0=False", "t2=True" }, log);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.True(toggles[2].Graphic!.Enabled);
        Assert.False(toggles[0].Graphic!.Enabled);

        log.Clear();
        ui.Click(toggles[2].Object); // the last one on stays on
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);
        Assert.Empty(log);

        group.AllowSwitchOff = true;
        ui.Click(toggles[2].Object);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "t2=False" }, log);
    }

    [Fact]
    public void A_lone_toggle_flips_and_can_be_set_quietly()
    {
        using var ui = new UiScene();
        var toggle = UiFactory.CreateToggle(ui.Root, "auto", "Auto login");
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        ui.Host.Frame();

        ui.Click(toggle.Object);
        ui.Click(toggle.Object);
        toggle.SetIsOnWithoutNotify(true);
        // Two clicks give true, then false. The quiet set adds no third entry although IsOn ends
        // up true.
        Assert.Equal(new[] { true, false }, changes);
        Assert.True(toggle.IsOn);
    }
}
