using System.Text.Json;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests;

public class TimingReportTests
{
    [Fact]
    public void The_report_keeps_each_scripted_press_with_its_track_time_offset_grade_and_the_counts_per_bar()
    {
        // Two bars (line at 5 s); presses early and late on Q (key 40) and W (key 42).
        var notes = new[] { (40, 3f, 0f), (42, 4f, 0f), (40, 6f, 0f), (42, 7f, 0f) };
        var offsets = new[] { -0.030, 0.020, 0.045, -0.010 };
        var keys = new[] { Key.Q, Key.W, Key.Q, Key.W };
        using var f = new PlayFixture().Chart(10, notes, joints: new[] { 5f });
        f.Headless.FrameTime = 1f / 240;
        f.Start();
        var replay = new InputReplay();
        for (var i = 0; i < notes.Length; i++) replay.Key(notes[i].Item2 + offsets[i], keys[i]);
        replay.Run(f.Headless, clock: () => f.Play.noteSyncTime);
        f.Headless.RunFrames(10);

        using var stream = new MemoryStream();
        TimingReport.Write(stream, f.Gm.playTiming, f.Gm.playMusicSelect.jointTickTime);
        using var doc = JsonDocument.Parse(stream.ToArray());
        var reported = doc.RootElement.GetProperty("notes").EnumerateArray().ToArray();

        Assert.Equal(notes.Select(n => n.Item1), reported.Select(n => n.GetProperty("track").GetInt32()));
        Assert.Equal(notes.Select(n => (double)n.Item2), reported.Select(n => n.GetProperty("time").GetDouble()));
        Assert.Equal(new[] { 1, 1, 2, 2 }, reported.Select(n => n.GetProperty("bar").GetInt32()));
        // A scripted press lands on the first frame at or after its time: within one frame of its offset.
        var frameMs = f.Headless.FrameTime * 1000 + 0.5;
        for (var i = 0; i < offsets.Length; i++)
            Assert.InRange(reported[i].GetProperty("offsetMs").GetDouble(), offsets[i] * 1000 - 0.5, offsets[i] * 1000 + frameMs);
        // The grade words agree with the run's own counts, bar by bar.
        var s = f.ScoreInfo;
        var words = reported.Select(n => n.GetProperty("grade").GetString()).ToArray();
        Assert.Equal(s.i_Perfect, words.Count(w => w == "perfect"));
        Assert.Equal(s.i_Great, words.Count(w => w == "great"));
        var bars = doc.RootElement.GetProperty("bars").EnumerateArray().ToArray();
        Assert.Equal(new[] { 1, 2 }, bars.Select(b => b.GetProperty("bar").GetInt32()));
        Assert.All(bars, b => Assert.Equal(2, new[] { "perfect", "great", "good", "bad" }.Sum(g => b.GetProperty(g).GetInt32())));
    }
}
