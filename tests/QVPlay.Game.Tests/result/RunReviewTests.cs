using QVPlay.Engine;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests.Result;

/// <summary>What the result screen works out from a run: the run judged again, the weak bars, the kept runs.</summary>
public sealed class RunReviewTests
{
    [Fact]
    public void Judged_again_without_a_shift_a_run_with_held_notes_an_early_release_and_a_miss_gets_its_own_counters_back()
    {
        // Q is key 40, W key 42: a tap, a held note kept down, a held note let go early, a note never played, an early tap.
        var notes = new[] { (40, 3f, 0f), (42, 4f, 1f), (40, 6f, 1f), (42, 8f, 0f), (40, 9f, 0f) };
        using var f = new PlayFixture(speed: 3).Chart(11, notes);
        f.Headless.FrameTime = 1f / 240;
        f.Start();
        var replay = new InputReplay()
            .Key(3.02, Key.Q)
            .Key(3.985, Key.W, hold: 1.1)
            .Key(6.03, Key.Q, hold: 0.4)
            .Key(8.96, Key.Q);
        replay.Run(f.Headless, clock: () => f.Play.noteSyncTime);
        f.RunTo(11);

        var played = f.ScoreInfo;
        var record = f.Gm.playTiming;
        Assert.True(played.i_Miss >= 2 && played.i_Great + played.i_Perfect >= 3, $"not the run meant: {played}");
        var again = Rejudge.Run(record, played, 0);
        Assert.Equal((played.i_Score, played.i_MaxCombo), (again.i_Score, again.i_MaxCombo));
        Assert.Equal((played.i_Perfect, played.i_Great, played.i_Good, played.i_Bad, played.i_Miss),
            (again.i_Perfect, again.i_Great, again.i_Good, again.i_Bad, again.i_Miss));

        // Shifted far past every window, each press's events become misses; nothing scores.
        var lost = Rejudge.Run(record, played, 1000);
        Assert.Equal(0, lost.i_Score);
        Assert.Equal(played.i_Perfect + played.i_Great + played.i_Good + played.i_Bad + played.i_Miss, lost.i_Miss);

        // The timed presses, early and late, and the bars they fall in.
        var stats = HitErrorStats.Of(record);
        Assert.Equal((4, 2, 2), (stats.Count, stats.Early, stats.Late));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(42, 0, -1)] // late: one step earlier
    [InlineData(24, 0, 0)] // under half a step
    [InlineData(-80, 0, 2)] // early: two steps later, the most there is
    [InlineData(-80, 1, 2)]
    [InlineData(900, -15, -20)] // no further than the least
    public void The_suggested_offset_moves_the_mean_to_the_nearest_step_within_bounds(double meanMs, int current, int suggested) =>
        Assert.Equal(suggested, Rejudge.SuggestedSteps(current, meanMs));

    static KeptRun Run(params (int Bar, int Misses, int Presses, double Abs)[] bars) =>
        new(bars.Select(b => new KeptBar(b.Bar, b.Misses, b.Presses, b.Abs)).ToList());

    [Fact]
    public void The_weakest_bars_have_the_most_misses_over_the_runs_then_the_largest_mean_offset()
    {
        // bar 3 misses most over both runs; bars 7 and 8 miss as often, 8 lies further from its notes on average
        var runs = new[]
        {
            Run((3, 2, 2, 20), (7, 1, 3, 90), (8, 0, 1, 40)),
            Run((3, 1, 3, 30), (8, 1, 1, 60), (9, 0, 4, 400)),
        };
        Assert.Equal(new[] { 3, 8 }, WeakBars.Choose(runs));
        // bars past the chart's last (kept from an older version of it) are left out
        Assert.Equal(new[] { 3, 7 }, WeakBars.Choose(runs, lastBar: 7));
        Assert.Equal(new[] { 2 }, WeakBars.Choose([Run((2, 0, 4, 10))]));
        Assert.Empty(WeakBars.Choose([Run()]));
    }

    [Fact]
    public void The_store_keeps_the_last_runs_of_each_song_and_difficulty_in_files_of_their_own()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qvplay-kept-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new KeptRuns(folder, new Log { Sink = null });
            for (var i = 1; i <= KeptRuns.RunsKept + 2; i++) store.Add("P0001", 4, Run((i, 1, 1, 5)));
            store.Add("../P0001", 3, Run((1, 0, 1, 5)));
            Assert.Equal(Enumerable.Range(3, KeptRuns.RunsKept), store.Load("P0001", 4).Select(r => r.Bars[0].Bar));
            Assert.Single(store.Load("../P0001", 3));
            // one file per song and difficulty, all inside the folder, no temporary file left
            Assert.Equal(new[] { "P0001-4.json", "___P0001-3.json" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
