using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;
using QVPlay.Desktop;
using QVPlay.Engine.Platform;

namespace QVPlay.EndToEnd.Tests;

/// <summary>A song the content builder makes, loaded from its bundle and played by autoplay through the play command.</summary>
public sealed class ContentSongAutoplayTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-e2e-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("P0001", 4, 4)] // both hands: a held key meets the other hand's part
    [InlineData("P0001", 5, 1)]
    [InlineData("D0001", 6, 3)]
    public void Every_note_is_perfect_and_the_score_is_the_formula(string id, int difficulty, int speed)
    {
        var entry = DemoCatalogue.Piano.Concat(DemoCatalogue.Drum).Single(s => s.Id == id);
        var content = Path.Combine(_root, "content");
        BuiltInMusic.Use();
        OnDemand.BuildSong(content, entry, new DateOnly(2026, 12, 1));
        var bundle = Path.Combine(content, ContentPaths.SongBundle(entry.Piano, entry.Id));

        using var host = TestHosts.Headless();
        GameSession.Begin(host.Engine, AppFolders.UnderRoot(Path.Combine(_root, "user")));
        int? exit = null;
        var options = new PlayCommand.Options(bundle, !entry.Piano, difficulty, speed, 100, GM.MusicListMode.Arcade, AutoPlay: true, Headless: true);
        PlayCommand.Install(host.Engine, options, (code, word) => exit ??= code);
        // The song's files are read off the main thread; give them real time while the scene is not there yet.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (exit == null && PM.For(host.Engine) == null && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(host.RunUntil(() => exit != null, 60 * 60 * 5), "the song never ended");

        Assert.Equal(0, exit);
        var s = GM.For(host.Engine).playScoreInfo;
        Assert.True(s.i_Perfect > 100, $"only {s.i_Perfect} judgments");
        Assert.Equal((0, 0, 0, 0), (s.i_Great, s.i_Good, s.i_Bad, s.i_Miss));
        Assert.Equal(s.i_Perfect, s.i_MaxCombo);
        Assert.Equal(Enumerable.Range(1, s.i_Perfect).Sum(k => Score.Points(k, 0)), s.i_Score);
    }
}
