/*
 * Pins the meter's text formats and its colour limits, where a rate exactly on a limit takes the
 * better colour: 10 is already yellow and 30 already green.
 */
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Tests.Ui;

public class FpsFormatTests
{
    [Theory]
    [InlineData(9.5f, "9.50 FPS", "red")]
    [InlineData(10f, "10.00 FPS", "yellow")]
    [InlineData(25f, "25.00 FPS", "yellow")]
    [InlineData(30f, "30.00 FPS", "green")]
    [InlineData(60f, "60.00 FPS", "green")]
    public void Average_text_and_colour(float fps, string text, string colour)
    {
        var expected = colour switch { "red" => Color.Red, "yellow" => Color.Yellow, _ => Color.Green };
        Assert.Equal(text, FpsFormat.Average(fps));
        Assert.Equal(expected, FpsFormat.AverageColor(fps));
    }

    /// <summary>
    /// Milliseconds are 1000 * dt and the rate is 1 / dt, so 0.04 s reads as 40.0 ms and 25 fps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.04f, "40.0 ms (25 fps)")]
    public void Frame_time_text(float dt, string text) => Assert.Equal(text, FpsFormat.FrameTime(dt));
}
