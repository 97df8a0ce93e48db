namespace QVPlay.Game.Tests;

public class JudgmentTests
{
    // Windows in milliseconds at each speed step: PERFECT early/late, GREAT, GOOD, BAD edges.
    [Theory]
    [InlineData(1, 80, 60, 120, 100, 170, 120, 200, 200)]
    [InlineData(2, 66, 49.5, 99, 82.5, 140.25, 99, 165, 165)]
    [InlineData(3, 48, 36, 72, 60, 102, 72, 120, 120)]
    [InlineData(4, 48, 36, 72, 60, 102, 72, 120, 120)]
    public void Windows_in_time_follow_the_speed_step_and_edges_take_the_better_grade(int step,
        double pe, double pl, double ge, double gl, double oe, double ol, double be, double bl)
    {
        var gm = new GameHost().GM;
        var distance = 9f;
        var max = new float[4];
        var min = new float[4];
        Judgment.Windows(distance, step, max, min);
        var speed = distance / gm.playerSpeed[step];
        float P(double ms) => (float)(ms / 1000 * speed);

        // (offset ms, early?) -> grade; the edge itself is the better grade, just past it the worse.
        var cases = new (double ms, bool early, int grade)[]
        {
            (0, true, 0), (pe, true, 0), (pl, false, 0), (ge, true, 1), (gl, false, 1), (oe, true, 2), (ol, false, 2),
            (be, true, 3), (bl, false, 3), (be * 1.05, true, 4), (bl * 1.05, false, 4),
            (pe * 1.02, true, 1), (pl * 1.02, false, 1), (ge * 1.02, true, 2), (oe * 1.02, true, 3), (ol * 1.02, false, 3),
        };
        foreach (var (ms, early, grade) in cases)
        {
            var p = early ? P(ms) : -P(ms);
            // Edges computed two ways can differ in the last bit; nudge towards the note's side of the edge.
            var g = Judgment.Grade(p * (1 - 1e-5f), max, min);
            Assert.True(grade == g, $"step {step}: {ms} ms {(early ? "early" : "late")} gave {g}, expected {grade}");
        }
    }

    [Fact]
    public void Exact_edge_values_belong_to_the_better_grade()
    {
        var max = new float[4];
        var min = new float[4];
        Judgment.Windows(10f, 1, max, min);
        Assert.Equal(new[] { 0.4f, 0.6f, 0.85f, 1f }, max.Select(v => MathF.Round(v, 4)));
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i, Judgment.Grade(max[i], max, min));
            Assert.Equal(i, Judgment.Grade(min[i], max, min));
        }
        Assert.Equal(0, Judgment.Grade(0.35f, max, min));
        Assert.Equal(1, Judgment.Grade(0.5f, max, min));
        Assert.Equal(2, Judgment.Grade(-0.55f, max, min));
        Assert.Equal(3, Judgment.Grade(-0.7f, max, min));
        Assert.Equal(4, Judgment.Grade(1.2f, max, min));
    }
}
