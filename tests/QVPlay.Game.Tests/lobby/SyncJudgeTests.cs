/*
 * Checks the arithmetic of the sync calibration without a running game: which note a hit belongs
 * to, how it is judged, how the offset steps are bounded and written, and when a summary suggests
 * an offset. SyncJudge, SyncOffset and CalibrationSummary are called directly with fixed numbers.
 */
namespace QVPlay.Game.Tests.Lobby;

public class SyncJudgeTests
{
    // (calibration clock, note judged or -1, judgement)
    [Theory]
    [InlineData(3.0f, 0, "Perfect")]
    [InlineData(6.07f, 1, "Perfect")]
    [InlineData(6.1f, 1, "Great")]
    [InlineData(8.8f, 2, "Good")]
    [InlineData(9.2f, 2, "Good")]
    [InlineData(9.31f, 2, "Miss")]
    [InlineData(2.0f, 0, "Miss")]
    [InlineData(4.5f, 0, "Miss")] // half-way: to the even neighbour
    [InlineData(7.5f, 2, "Miss")]
    [InlineData(31.4f, 9, "Miss")]
    [InlineData(31.5f, -1, "")]
    [InlineData(1.4f, -1, "")]
    [InlineData(34f, -1, "")]
    [InlineData(-1f, -1, "")]
    public void A_hit_is_judged_against_the_nearest_note_by_its_distance(float clock, int note, string judgement)
    {
        // Note n is due at 3 + 3n seconds. At 6.07 the nearest is note 1, 0.07 s away; 31.5 lies
        // half-way past note 9 and rounds to 10, which does not exist, so -1.
        var n = SyncJudge.NoteAt(clock);
        Assert.Equal(note, n);
        if (n >= 0) Assert.Equal(judgement, SyncJudge.Judge(clock, n));
    }

    [Fact]
    public void The_offset_keeps_its_bounds_and_the_suggestion_takes_the_nearest_step()
    {
        var steps = 0;
        for (var i = 0; i < 3; i++) steps = SyncOffset.Up(steps);
        Assert.Equal((2, "1.0"), (steps, SyncOffset.Text(steps)));
        // From 2, 25 steps down would reach -23, but the lower bound holds at -20.
        for (var i = 0; i < 25; i++) steps = SyncOffset.Down(steps);
        Assert.Equal((-20, "-10.0"), (steps, SyncOffset.Text(steps)));
        Assert.Equal("-1.5", SyncOffset.Text(-3));
        Assert.Equal("0.0", SyncOffset.Text(0));
        // A step is 0.05 s: -0.14 / 0.05 = -2.8, so -3. A value of 0.5 would be 10 steps and is
        // cut to 2.
        Assert.Equal((-3, 2, -20, 0), (SyncOffset.Nearest(-0.14f), SyncOffset.Nearest(0.5f), SyncOffset.Nearest(-3f), SyncOffset.Nearest(0.02f)));
    }

    [Fact]
    public void Fewer_than_five_hits_offer_no_suggestion_and_the_mean_is_told_as_judged()
    {
        var summary = new CalibrationSummary();
        for (var n = 0; n < 4; n++) summary.Add(n, -0.03f);
        summary.Add(0, 5f); // a second hit of a note is not counted
        Assert.False(summary.HasSuggestion);
        Assert.Equal("4 of 10 notes hit: 30 ms early on average, spread 0 ms.", summary.Describe(0));
        summary.Add(4, -0.03f);
        Assert.True(summary.HasSuggestion);
        // Hits 30 ms early need +0.03 s, which is 0.6 of a step and rounds to 1.
        Assert.Equal(1, summary.Suggested);
        // under +1 step (+0.05 s) the same hits were judged 20 ms late
        Assert.StartsWith("5 of 10 notes hit: 20 ms late", summary.Describe(1));
    }
}
