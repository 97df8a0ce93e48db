/*
 * Checks how the play command parses --screenshot and --frames, including the clash with
 * --headless, without taking a picture.
 */
namespace QVPlay.Desktop.Tests;

public class PlayScreenshotOptionTests
{
    [Fact]
    public void The_screenshot_takes_a_path_and_a_frame_count_and_is_off_by_default()
    {
        var plain = PlayCommand.Parse(["p0001"], out _)!;
        Assert.Null(plain.Screenshot);
        var shot = PlayCommand.Parse(["p0001", "--autoplay", "--screenshot", "play.png", "--frames", "90"], out _)!;
        Assert.Equal(("play.png", 90), (shot.Screenshot, shot.ScreenshotFrames));
        // Compared with a plain parse instead of a number, so the default frame count can change
        // without breaking this test.
        Assert.Equal(plain.ScreenshotFrames, PlayCommand.Parse(["p0001", "--screenshot", "play.png"], out _)!.ScreenshotFrames);
    }

    [Theory]
    [InlineData(new[] { "p0001", "--screenshot" }, "--screenshot needs a file path")]
    [InlineData(new[] { "p0001", "--screenshot", "play.png", "--frames", "0" }, "--frames has a missing or out-of-range value")]
    [InlineData(new[] { "p0001", "--frames" }, "--frames has a missing or out-of-range value")]
    [InlineData(new[] { "p0001", "--headless", "--screenshot", "play.png" }, "--screenshot needs the window (leave out --headless)")]
    public void A_bad_screenshot_option_fails_with_a_message(string[] args, string message)
    {
        // A failed parse returns null and gives its reason through the out parameter, so both are
        // checked.
        Assert.Null(PlayCommand.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}
