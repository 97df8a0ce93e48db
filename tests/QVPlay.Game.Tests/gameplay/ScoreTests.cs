/*
 * Checks the scoring rules directly on a score record, then the text of a running scene.
 */
namespace QVPlay.Game.Tests;

public class ScoreTests
{
    /// <summary>
    /// Builds a record by applying one grade repeatedly; with the default grade 0 every event
    /// extends the combo.
    /// </summary>
    static GM.PlayerScoreInfo Combo(int events, int grade = 0)
    {
        var s = new GM.PlayerScoreInfo();
        for (var i = 0; i < events; i++) Score.Apply(ref s, grade);
        return s;
    }

    /// <summary>
    /// Grades 0, 1 and 2 are worth 200, 100 and 50. The event being scored counts towards its own
    /// bonus, so with 99 before it a GOOD earns 50 * 1.2 = 60.
    /// </summary>
    [Theory]
    [InlineData(48, 0, 200)] // the 49th event
    [InlineData(49, 0, 220)] // the 50th
    [InlineData(99, 2, 60)]  // a GOOD as the 100th
    [InlineData(99, 0, 240)]
    [InlineData(0, 1, 100)]
    public void Combo_bonus_adds_a_tenth_per_fifty(int before, int grade, int added)
    {
        var s = Combo(before);
        var score = s.i_Score;
        Score.Apply(ref s, grade);
        Assert.Equal(added, s.i_Score - score);
        Assert.Equal(before + 1, s.i_ComboCount);
    }

    [Fact]
    public void Bad_and_miss_break_the_combo_but_keep_score_and_best_combo()
    {
        var s = Combo(120);
        var score = s.i_Score;
        // Apply returns false for a grade that breaks the combo.
        Assert.False(Score.Apply(ref s, 3));
        Assert.Equal((0, 120, score, 1), (s.i_ComboCount, s.i_MaxCombo, s.i_Score, s.i_Bad));
        Score.Apply(ref s, 4);
        Assert.Equal(1, s.i_Miss);
        Assert.Equal(120, s.i_Perfect);
    }

    [Fact]
    public void The_score_text_uses_thousands_separators()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        for (var i = 0; i < 60; i++) f.Pm.score.PlayScoreSum(0);
        f.Headless.Frame();
        // 49 hits at 200 make 9,800 and the 11 from the 50th on at 220 make 2,420.
        Assert.Equal("12,220", f.Pm.score.textScore!.Value);
        Assert.Equal("PERFECT", f.Pm.gameEffect!.textGrad!.Value);
    }
}
