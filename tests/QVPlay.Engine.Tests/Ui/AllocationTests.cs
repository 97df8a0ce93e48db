/*
 * Checks that a settled UI runs its frames without allocating memory. One scene combines a scroll
 * list, toggles, a slider, a dropdown and a focused password field; it is warmed up first, and
 * then 120 frames are measured with AllocationProbe.
 */
using System.Numerics;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class AllocationTests
{
    [Fact]
    public void A_steady_frame_of_a_busy_ui_allocates_nothing()
    {
        using var ui = new UiScene();
        var group = ui.Root.AddBehaviour<ToggleGroup>();
        var scroll = UiFactory.CreateScrollView(ui.Root, "list", new Vector2(-400, 0), new Vector2(600, 800), new Vector2(600, 3000), horizontal: false);
        UiFactory.AddScrollbar(scroll);
        scroll.Content!.Object.AddBehaviour<VerticalLayoutGroup>().Spacing = 10;
        for (var i = 0; i < 30; i++)
        {
            // The colour tags split each label into differently coloured pieces, so span handling
            // is measured too.
            var b = UiFactory.CreateButton(scroll.Content.Object, "b" + i, $"<color=#ff0000>#{i}</color> item", size: new Vector2(580, 80));
            b.Object.AddBehaviour<CanvasGroup>().Alpha = 0.9f;
        }
        for (var i = 0; i < 5; i++) UiFactory.CreateToggle(ui.Root, "t" + i, "T" + i, new Vector2(300, 400 - i * 70), group: group);
        UiFactory.CreateSlider(ui.Root, "s", 0, 10, 5, new Vector2(400, 0));
        UiFactory.CreateDropdown(ui.Root, "d", new[] { "a", "b" }, new Vector2(400, -100));
        var field = UiFactory.CreateInputField(ui.Root, "f", "hint", new Vector2(400, -200), contentType: ContentType.Password);
        field.Text = "pw";
        ui.Host.Frame();
        field.ActivateInputField();
        ui.Host.MouseMove(ui.Centre(scroll.Content.Object.Find("b1")!));
        ui.Host.RunFrames(30); // hover, caret blinking, layout settled

        var probe = AllocationProbe.Start();
        ui.Host.RunFrames(120);
        // Stored before the assertions, because building the message text below allocates.
        var allocated = probe.Bytes;

        // Guards against a hollow pass: zero bytes would prove little if hardly anything were
        // drawn or the field had lost focus.
        Assert.True(ui.Host.DrawList.Count > 50, $"{ui.Host.DrawList.Count} items");
        Assert.True(field.IsFocused);
        Assert.Equal(0, allocated);
    }
}
