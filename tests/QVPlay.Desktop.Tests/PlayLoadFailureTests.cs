/*
 * Runs the play command headless on a file that is not a song bundle and waits for its finishing
 * callback. The callback must give a non-empty word, and the error output must repeat that word
 * followed by a reason.
 */
using QVPlay.Engine.Platform;

namespace QVPlay.Desktop.Tests;

public sealed class PlayLoadFailureTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("qvplay-playfail-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_song_that_does_not_load_gives_its_word_with_the_reason()
    {
        var song = Path.Combine(_root, "broken.p");
        File.WriteAllBytes(song, "not a bundle at all"u8.ToArray());
        using var host = TestHosts.Headless();
        host.Engine.Log.Sink = null; // as quiet as a play run
        GameSession.Begin(host.Engine, AppFolders.UnderRoot(Path.Combine(_root, "user")));
        string? word = null;
        var errors = new StringWriter();

        // Keeps the first word reported; a null one becomes empty, which ends the wait and then
        // fails the check below.
        PlayCommand.Install(host.Engine, new PlayCommand.Options(song, false, 1, 1, 100, GM.MusicListMode.Arcade, true, true), (_, w) => word ??= w ?? "", errors);
        // The short sleep gives loading work on other threads real time between checks.
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return word != null; }, 5000), "the load never finished");

        Assert.NotEqual("", word);
        var line = errors.ToString().Trim();
        Assert.StartsWith($"QVPlay play: the song did not load ({word}): ", line);
        // More than five characters must follow the prefix, so a bare word without a reason fails.
        Assert.True(line.Length > $"QVPlay play: the song did not load ({word}): ".Length + 5, line);
    }
}
