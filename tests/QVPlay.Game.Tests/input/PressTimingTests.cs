using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests;

public class PressTimingTests
{
    static readonly float[] s_offsets = { 0.020f, 0.035f, 0.062f, 0.150f, -0.045f, -0.076f, -0.170f };

    /// <summary>
    /// Plays one note per offset on the computer keyboard, each press stamped that far from its note (late
    /// positive) and handled at the next frame; returns each press's grade.
    /// </summary>
    static int[] Grades(int framesPerSecond) => Run(framesPerSecond).Grades;

    static (int[] Grades, float[] Offsets) Run(int framesPerSecond)
    {
        var notes = s_offsets.Select((_, i) => (40, 3f + i, 0f)).ToArray();
        using var f = new PlayFixture().Chart(10, notes);
        f.Headless.FrameTime = 1f / framesPerSecond;
        f.Start();
        var grades = new List<int>();
        for (var i = 0; i < s_offsets.Length; i++)
        {
            var target = f.Note(i).noteTime + s_offsets[i];
            f.Headless.RunUntil(() => f.Play.noteSyncTime + f.Headless.FrameTime > target, 2000);
            // The press falls between this frame and the next, where the next frame's keyboard reads it.
            var before = Counts(f);
            f.Headless.KeyDown(Key.Q, at: f.Headless.Clock + (target - f.Play.noteSyncTime));
            f.Headless.Frame();
            f.Headless.KeyUp(Key.Q);
            f.Headless.Frame();
            var after = Counts(f);
            var grade = 4;
            for (var g = 3; g >= 0; g--)
                if (after[g] > before[g]) grade = g;
            grades.Add(grade);
        }
        return (grades.ToArray(), f.Gm.playTiming.Offsets.ToArray());
    }

    static int[] Counts(PlayFixture f)
    {
        var s = f.ScoreInfo;
        return new[] { s.i_Perfect, s.i_Great, s.i_Good, s.i_Bad };
    }

    [Fact]
    public void A_press_is_judged_at_its_own_moment_so_the_same_offset_gets_the_same_grade_at_any_frame_rate()
    {
        var (at60, offsets) = Run(60);
        Assert.Equal(at60, Grades(30));
        Assert.Equal(at60, Grades(144));
        // And the grade is the one its offset deserves.
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        var expected = s_offsets.Select(o => Judgment.Grade(-o * f.Play.followSpeed, f.Pm.judgment.GetMax, f.Pm.judgment.GetMin));
        Assert.Equal(expected, at60);
        // The run's record keeps each judged press's offset (the one outside every window is not judged).
        Assert.Equal(s_offsets.Where((_, i) => at60[i] < 4).Select(o => o * 1000), offsets, (a, b) => Math.Abs(a - b) < 0.5f);
    }

    [Fact]
    public void The_timing_line_gives_the_mean_signed_offset_and_percentiles_of_the_absolute_ones()
    {
        var record = new TimingRecord();
        Assert.Equal("timing mean=0.0 p50=0.0 p95=0.0 p99=0.0 early=0 late=0", record.Line());
        record.Clear(4);
        foreach (var ms in new[] { -10f, 20f, 35f, 0f, 5f }) record.Add(ms);
        Assert.Equal("timing mean=10.0 p50=10.0 p95=35.0 p99=35.0 early=1 late=3", record.Line());
    }
}
