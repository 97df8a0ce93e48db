/*
 * Checks the frame cap read by the play command: 0 when no rate is given, otherwise the rate
 * itself. In the rows with a message the options must be null, and their cap of 0 is not compared.
 */
namespace QVPlay.Desktop.Tests;

public class PlayFrameRateOptionTests
{
    [Theory]
    [InlineData(new[] { "p0001" }, 0, null)]
    [InlineData(new[] { "p0001", "--max-fps", "30" }, 30, null)]
    [InlineData(new[] { "p0001", "--max-fps", "5" }, 0, "--max-fps has a missing or out-of-range value")]
    [InlineData(new[] { "p0001", "--max-fps" }, 0, "--max-fps has a missing or out-of-range value")]
    public void The_frame_cap_is_the_displays_refresh_unless_a_rate_from_10_to_1000_is_given(string[] args, int cap, string? message)
    {
        var options = PlayCommand.Parse(args, out var error);
        if (message != null) Assert.Equal((null, message), (options, error));
        else Assert.Equal(cap, options!.MaxFrameRate);
    }
}
