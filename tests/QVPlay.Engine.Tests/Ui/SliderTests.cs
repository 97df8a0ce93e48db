/*
 * Checks that a slider limits and rounds its value, and that pointer input on the track, the
 * handle, the fill and the change event agree with that value.
 */
using System.Numerics;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class SliderTests
{
    [Theory]
    [InlineData(0, 1, false, 5, 1)]
    [InlineData(0, 1, false, -3, 0)]
    [InlineData(0, 10, true, 3.6f, 4)]
    [InlineData(-5, 5, true, -2.4f, -2)]
    [InlineData(0.5f, 2, false, 1.25f, 1.25f)]
    public void Values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiScene();
        // Starts at the minimum. With whole numbers on, 3.6 becomes 4 and -2.4 becomes -2;
        // otherwise 1.25 is kept as it is.
        var slider = UiFactory.CreateSlider(ui.Root, "s", min, max, min, wholeNumbers: whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_on_the_track_set_the_value_and_code_can_set_it_quietly()
    {
        using var ui = new UiScene();
        var slider = UiFactory.CreateSlider(ui.Root, "volume", 0, 10, 0, size: new Vector2(440, 40), wholeNumbers: true);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        ui.Host.Frame();

        // The handle slides over 400 units (half a handle in from each end), centred on the window.
        ui.Host.Click(new Vector2(960 + 80, 540)); // 0.7 of the way
        Assert.Equal(7, slider.Value);
        ui.Host.Frame();
        var handle = ui.PixelRect(slider.HandleRect!.Object);
        Assert.Equal(960 + 80, handle.Center.X, 1);

        // Goes from x = 1040 in steps of 96 pixels on a track that starts at 760. 944 gives 4.6,
        // rounded to 5; 848 gives 2.2, rounded to 2; 752 and beyond give 0.
        ui.Host.Drag(handle.Center, new Vector2(960 - 400, 540), steps: 5); // past the left end
        Assert.Equal(0, slider.Value);
        Assert.Equal(0f, slider.FillRect!.AnchorMax.X);

        slider.SetValueWithoutNotify(3);
        Assert.Equal(3, slider.Value);
        // The quiet 3 must be missing. Distinct drops repeats, so the number of notifications is
        // not checked.
        Assert.Equal(new[] { 7f, 5, 2, 0 }, changes.Distinct());
    }
}
