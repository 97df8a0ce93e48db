namespace QVPlay.Game.Tests;

public sealed class PlayAllocationTests
{
    [Fact]
    public void Steady_play_of_a_dense_chart_allocates_nothing()
    {
        // Melody every 0.1 s, a held chord every second, autoplay pressing and releasing: notes come, are judged and go.
        var notes = new List<(int track, float time, float hold)>();
        for (var i = 0; i < 200; i++)
        {
            var t = 2f + i * 0.1f;
            notes.Add((40 + i * 7 % 36, t, 0f));
            if (i % 10 == 0) notes.AddRange(new[] { (16, t, 0.6f), (20, t, 0.6f), (23, t, 0.6f) });
        }
        using var f = new PlayFixture(autoPlay: true, speed: 4).Chart(30, notes);
        f.Start();
        f.RunTo(4f); // past the first notes, pools and texts at their working size

        var probe = AllocationProbe.Start();
        f.Headless.RunFrames(600);
        var allocated = probe.Bytes;

        Assert.Equal(0, allocated);
        Assert.True(f.ScoreInfo.i_Perfect > 100, $"{f.ScoreInfo.i_Perfect} perfect");
        Assert.Equal(0, f.ScoreInfo.i_Miss);
    }
}
