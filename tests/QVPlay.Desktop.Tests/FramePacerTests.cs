using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

public class FramePacerTests
{
    const long Ms = 1_000_000; // ticks of a nanosecond clock

    /// <summary>Runs frames that take <paramref name="workMs"/> up to their present; returns the start time of each.</summary>
    static List<double> Run(FramePacer pacer, int frames, Func<int, double> workMs, Func<int, bool>? moved = null)
    {
        long now = 0;
        var starts = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            starts.Add(now / (double)Ms);
            now += (long)(workMs(i) * Ms);
            now = Math.Max(now, pacer.FramePresented(now, moved?.Invoke(i) ?? true));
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

    [Theory]
    [InlineData(0, 0, 1.5)]        // no vsync, no cap: the pacer's own 120 a second
    [InlineData(60, 0, 1000.0 / 60)] // vsync works: the display sets the pace while things move
    [InlineData(60, 30, 1.5)]
    public void A_still_screen_drops_to_the_idle_rate_and_the_first_moving_frame_brings_the_full_rate_back(int refreshHz, int capHz, double workMs)
    {
        var pacer = new FramePacer(1000 * Ms, refreshHz, capHz, now: 0, idleHz: 10);
        var fullPeriod = Math.Max(workMs, 1000.0 / pacer.CapHz);
        // frames 0-99 move, 100-199 stand still, 200 on move again
        var starts = Run(pacer, 300, _ => workMs, i => i < 100 || i >= 200);
        var intervals = Intervals(starts, 0).ToList();
        Assert.All(intervals.Skip(60).Take(39), d => Assert.Equal(fullPeriod, d, 0.01));
        // a few still frames keep the rate, as a short pause in an animation would
        Assert.Equal(fullPeriod, intervals[105], 0.01);
        Assert.All(intervals.Skip(130).Take(69), d => Assert.Equal(100, d, 0.01));
        Assert.All(intervals.Skip(201).Take(50), d => Assert.Equal(fullPeriod, d, 0.01));
    }

    [Fact]
    public void An_idle_wait_cut_short_by_an_event_or_a_timer_owes_nothing_to_the_idle_deadline()
    {
        var pacer = new FramePacer(1000 * Ms, 0, 60, now: 0, idleHz: 10);
        var starts = Run(pacer, 60, _ => 1, _ => false);
        Assert.True(pacer.Idle);
        long now = (long)(starts[^1] * Ms) + 100 * Ms;

        // a timer due in 30 ms shortens the long wait
        now += Ms;
        Assert.Equal(now + 30 * Ms, pacer.FramePresented(now, moved: false, secondsToTimer: 0.030));

        // an event 5 ms into the wait: the next frame starts then, and the frame it brings is paced from there
        var woken = now + 5 * Ms;
        pacer.FrameStarted(woken);
        var presented = woken + Ms;
        Assert.Equal(woken + 1000 * Ms / 60, pacer.FramePresented(presented, moved: true));
        Assert.False(pacer.Idle);
    }

    [Fact]
    public void Without_an_idle_rate_a_still_screen_keeps_the_full_rate()
    {
        var pacer = new FramePacer(1000 * Ms, 0, 60, now: 0);
        var starts = Run(pacer, 200, _ => 1.5, _ => false);
        Assert.False(pacer.Idle);
        Assert.All(Intervals(starts, 40), d => Assert.Equal(1000.0 / 60, d, 0.01));
    }
}

public class PreciseWaitTests
{
    [Fact]
    public void A_wait_ends_at_the_first_step_that_sees_an_event()
    {
        var far = System.Diagnostics.Stopwatch.GetTimestamp() + 10 * System.Diagnostics.Stopwatch.Frequency;
        var steps = 0;
        Assert.True(PreciseWait.Until(far, 0, _ => ++steps == 3));
        Assert.Equal(3, steps);
        Assert.True(System.Diagnostics.Stopwatch.GetTimestamp() < far, "the wait did not run to its deadline");
    }
}
