/*
 * Checks how a dropdown's value, caption, open list and change event keep in step, whether the
 * change comes from a click or from code. A pick goes through the host's mouse input, while code
 * uses Value, which notifies, or SetValueWithoutNotify, which does not.
 */
using System.Numerics;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class DropdownTests
{
    [Fact]
    public void A_pick_runs_the_handler_but_code_can_set_the_value_without_it()
    {
        using var ui = new UiScene();
        var dropdown = UiFactory.CreateDropdown(ui.Root, "category", new[] { "Hot Song", "Favorites", "Classic" }, new Vector2(0, 300));
        var picks = new List<int>();
        dropdown.OnValueChanged.AddListener(picks.Add);
        ui.Host.Frame();
        Assert.True(ui.Host.IsTextVisible("Hot Song"));

        // The caption must follow a quiet change as well; index 2 is "Classic".
        dropdown.SetValueWithoutNotify(2);
        ui.Host.Frame();
        Assert.Equal("Classic", dropdown.CaptionText!.Value);
        Assert.Empty(picks);

        ui.Click(dropdown.Object);
        Assert.True(dropdown.IsExpanded);
        Assert.True(ui.Host.IsTextVisible("Favorites"));
        ui.Host.ClickText("Favorites");
        Assert.Equal(new[] { 1 }, picks);
        Assert.Equal("Favorites", dropdown.CurrentText);
        Assert.False(dropdown.IsExpanded);

        // Open, then click outside the list: closed, nothing chosen; picking the current entry changes nothing.
        ui.Click(dropdown.Object);
        ui.Host.Click(new Vector2(50, 1000));
        Assert.False(dropdown.IsExpanded);
        ui.Click(dropdown.Object);
        ui.Host.ClickText("Favorites");
        ui.Host.Frame();
        Assert.Equal(new[] { 1 }, picks);
        // "Favorites" stays visible as the caption, so a different entry has to show that the list
        // is gone.
        Assert.False(ui.Host.IsTextVisible("Hot Song"));

        // Unlike the quiet setter, assigning Value runs the listener, which adds index 0.
        dropdown.Value = 0;
        Assert.Equal(new[] { 1, 0 }, picks);
    }

    [Fact]
    public void Options_can_be_replaced_and_the_caption_refreshed()
    {
        using var ui = new UiScene();
        var dropdown = UiFactory.CreateDropdown(ui.Root, "language", new[] { "한국어", "English" });
        dropdown.Value = 1;
        dropdown.ClearOptions();
        Assert.Equal("", dropdown.CaptionText!.Value);
        // The value was 1 before the clearing; a caption of "A" and not "B" shows that it went
        // back to 0.
        dropdown.AddOptions(new[] { "A", "B" });
        Assert.Equal("A", dropdown.CaptionText.Value);
        dropdown.Options[0] = "Z";
        dropdown.RefreshShownValue();
        Assert.Equal("Z", dropdown.CaptionText.Value);
    }
}
