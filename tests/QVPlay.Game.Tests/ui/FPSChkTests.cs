/*
 * Tests the hidden frame rate meter, which opens on the seventh tap and closes on the next. Make
 * builds the meter with its box closed; the tests then tap it open, choose a fixed frame time and
 * run frames, so the displayed rate is exact and does not depend on the machine. The average text
 * changes once per half second, while the frame time text is smoothed over many frames.
 */
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests.Ui;

public class FPSChkTests
{
    static (HeadlessHost host, FPSChk meter) Make()
    {
        var host = TestHosts.Headless();
        var root = Canvas.Create(host.Engine, "Canvas").Object;
        var box = UiFactory.CreatePanel(root, "FpsBox").Object;
        // The meter sits on the canvas and not on the box, because an inactive box would stop its
        // updates.
        var meter = root.AddBehaviour<FPSChk>();
        meter.objTextBox = box;
        meter.mText = UiFactory.CreateText(box, "Average", "");
        meter.mText1 = UiFactory.CreateText(box, "FrameTime", "");
        box.SetActive(false);
        host.Frame();
        return (host, meter);
    }

    [Fact]
    public void SeventhTapOpensAndTheNextCloses()
    {
        var (host, meter) = Make();
        using var _ = host;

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
    public void OpenMeterShowsTheAverageEveryHalfSecond(float fps, string text, string colour)
    {
        var (host, meter) = Make();
        using var _ = host;
        for (var i = 0; i < 7; i++) meter.BtnTextBoxOpen();
        host.FrameTime = 1f / fps;

        // Slightly more than half a second, so that one interval ends even at 9.5 fps, where five
        // frames of about 0.105 s make 0.526 s.
        host.RunSeconds(0.55f);

        Assert.Equal(text, meter.mText!.Value);
        Assert.Equal(colour switch { "red" => Color.Red, "yellow" => Color.Yellow, _ => Color.Green }, meter.mText.Color);
        // The countdown must have been restarted and not left below zero.
        Assert.InRange(meter.timeleft, 0f, 0.5f);
    }

    [Fact]
    public void FrameTimeIsSmoothed()
    {
        var (host, meter) = Make();
        using var _ = host;
        for (var i = 0; i < 7; i++) meter.BtnTextBoxOpen();
        host.FrameTime = 1f / 60f;

        // Make has already run one frame at the host's own frame time; 300 frames, five seconds at
        // 60 fps, give the smoothing time to forget it.
        host.RunFrames(300);

        Assert.Equal("16.7 ms (60 fps)", meter.mText1!.Value);
    }

    [Fact]
    public void PausedGameStillShowsTheRealRate()
    {
        var (host, meter) = Make();
        using var _ = host;
        for (var i = 0; i < 7; i++) meter.BtnTextBoxOpen();
        // With a time scale of 0 the scaled frame time is zero, so these readings are possible
        // only if the meter measures unscaled time.
        host.Engine.Time.TimeScale = 0f;
        host.FrameTime = 1f / 60f;

        host.RunFrames(300);

        Assert.Equal("60.00 FPS", meter.mText!.Value);
        Assert.Equal("16.7 ms (60 fps)", meter.mText1!.Value);
    }

    [Fact]
    public void ClosedMeterDoesNothing()
    {
        var (host, meter) = Make();
        using var _ = host;

        host.RunFrames(60);

        // Frames are not even counted while the box is closed, so the first average after opening
        // holds no old frames.
        Assert.Equal(0, meter.frames);
        Assert.Equal("", meter.mText!.Value);
    }
}
