using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

public class FramePacerTests
{
    const long Ms = 1_000_000; // ticks of a nanosecond clock

    /// <summary>Runs frames that take <paramref name="workMs"/> up to their present; returns the start time of each.</summary>
    static List<double> Run(FramePacer pacer, int frames, Func<int, double> workMs)
    {
        long now = 0;
        var starts = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            starts.Add(now / (double)Ms);
            now += (long)(workMs(i) * Ms);
            now = Math.Max(now, pacer.FramePresented(now));
            pacer.FrameStarted(now);
        }
        return starts;
    }

    static IEnumerable<double> Intervals(List<double> starts, int from) => starts.Skip(from).Zip(starts.Skip(from + 1), (a, b) => b - a);

    [Theory]
    [InlineData(60, 0, 1000.0 / 60)]
    [InlineData(0, 0, 1000.0 / 120)]
    [InlineData(144, 0, 1000.0 / 144)]
    [InlineData(60, 30, 1000.0 / 30)]
    [InlineData(60, 30, 1000.0 / 30, 1000.0 / 60)] // vsync works: the display's pace is still above the cap
    [InlineData(60, 30, 1000.0 / 30, 20)]          // slow frames, though faster than the cap
    [InlineData(0, 30, 1000.0 / 30, 25)]
    public void Frames_far_faster_than_the_display_are_held_to_the_cap(int refreshHz, int capHz, double periodMs, double workMs = 1.5)
    {
        var pacer = new FramePacer(1000 * Ms, refreshHz, capHz, now: 0);
        var starts = Run(pacer, 200, _ => workMs);
        Assert.True(pacer.Pacing);
        Assert.All(Intervals(starts, 40), d => Assert.Equal(periodMs, d, 0.01));
    }

    [Fact]
    public void Frames_that_wait_for_the_display_are_never_held_and_a_hitch_brings_no_burst()
    {
        var synced = new FramePacer(1000 * Ms, 60, 0, now: 0);
        Run(synced, 200, _ => 1000.0 / 60);
        Assert.False(synced.Pacing);

        var pacer = new FramePacer(1000 * Ms, 60, 0, now: 0);
        // One frame of 100 ms among fast ones: pacing stays on, and the frames after it keep their spacing.
        var starts = Run(pacer, 200, i => i == 100 ? 100 : 1.5);
        Assert.True(pacer.Pacing);
        Assert.All(Intervals(starts, 101), d => Assert.Equal(1000.0 / 60, d, 0.01));
    }
}
