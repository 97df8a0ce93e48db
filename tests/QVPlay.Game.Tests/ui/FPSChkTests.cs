/*
 * Drives the frame-rate meter through a headless host: seven taps open its text box, one more
 * closes it, and while open it writes an average rate and a smoothed frame time. Each test builds
 * its own canvas with Make, opens the meter if it needs to, sets the simulated frame time and then
 * runs frames. The tap counter lives in the meter, so the number of taps before an assertion
 * matters.
 */
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests.Ui;

public class FPSChkTests
{
    /// <summary>
    /// The references are wired and the box hidden before the first frame, so the meter starts up
    /// complete and closed. The caller owns the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, FPSChk meter) Make()
    {
        var host = TestHosts.Headless();
        var root = Canvas.Create(host.Engine, "Canvas").Object;
        var box = UiFactory.CreatePanel(root, "FpsBox").Object;
        var meter = root.AddBehaviour<FPSChk>();
        meter.objTextBox = box;
        meter.mText = UiFactory.CreateText(box, "Average", "");
        meter.mText1 = UiFactory.CreateText(box, "FrameTime", "");
        box.SetActive(false);
        host.Frame();
        return (host, meter);
    }

    [Fact]
    public void Seventh_tap_opens_and_the_next_closes()
    {
        var (host, meter) = Make();
        using var _ = host;

        // Six taps must leave the box shut; only the seventh reaches the threshold.
        for (var i = 0; i < 6; i++) meter.BtnTextBoxOpen();
        Assert.False(meter.objTextBox!.ActiveSelf);

        meter.BtnTextBoxOpen();
        Assert.True(meter.bOpen);
        Assert.True(meter.objTextBox.ActiveSelf);

        meter.BtnTextBoxOpen();
        Assert.False(meter.objTextBox.ActiveSelf);

        // The count starts again from zero.
        for (var i = 0; i < 6; i++) meter.BtnTextBoxOpen();
        Assert.False(meter.bOpen);
        meter.BtnTextBoxOpen();
        Assert.True(meter.bOpen);
    }

    [Theory]
    [InlineData(60f, "60.00 FPS", "green")]
    [InlineData(25f, "25.00 FPS", "yellow")]
    [InlineData(9.5f, "9.50 FPS", "red")]
    public void Open_meter_shows_the_average_every_half_second(float fps, string text, string colour)
    {
        var (host, meter) = Make();
        using var _ = host;
        for (var i = 0; i < 7; i++) meter.BtnTextBoxOpen();
        host.FrameTime = 1f / fps;

        // Just over half a second lets one averaging window end. The countdown must then have
        // restarted, which is why timeleft is checked to lie within 0 to 0.5.
        host.RunSeconds(0.55f);

        Assert.Equal(text, meter.mText!.Value);
        Assert.Equal(colour switch { "red" => Color.Red, "yellow" => Color.Yellow, _ => Color.Green }, meter.mText.Color);
        Assert.InRange(meter.timeleft, 0f, 0.5f);
    }

    [Fact]
    public void Frame_time_is_smoothed()
    {
        var (host, meter) = Make();
        using var _ = host;
        for (var i = 0; i < 7; i++) meter.BtnTextBoxOpen();
        host.FrameTime = 1f / 60f;

        // 300 frames at 60 fps are five seconds, long enough for the smoothed value to settle on
        // 1000 / 60 = 16.7 ms.
        host.RunFrames(300);

        Assert.Equal("16.7 ms (60 fps)", meter.mText1!.Value);
    }

    [Fact]
    public void Paused_game_still_shows_the_real_rate()
    {
        var (host, meter) = Make();
        using var _ = host;
        for (var i = 0; i < 7; i++) meter.BtnTextBoxOpen();
        // With the time scale at zero, scaled frame time would be zero too, so these texts can
        // only come from unscaled time.
        host.Engine.Time.TimeScale = 0f;
        host.FrameTime = 1f / 60f;

        host.RunFrames(300);

        Assert.Equal("60.00 FPS", meter.mText!.Value);
        Assert.Equal("16.7 ms (60 fps)", meter.mText1!.Value);
    }

    [Fact]
    public void Closed_meter_does_nothing()
    {
        var (host, meter) = Make();
        using var _ = host;

        host.RunFrames(60);

        // A closed meter must not even count frames, or its first average after opening would
        // include them.
        Assert.Equal(0, meter.frames);
        Assert.Equal("", meter.mText!.Value);
    }
}
