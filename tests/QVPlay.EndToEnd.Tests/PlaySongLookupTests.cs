/*
 * Looks up songs by id and by path in a throwaway root folder and checks the path, flavour, title,
 * error text and log that come back. Each test case gets a root of its own, so the first lookup
 * has to build and only a repeated one can find the bundle ready.
 */
using QVPlay.Content.Build;
using QVPlay.Desktop;
using QVPlay.Engine.Platform;

namespace QVPlay.EndToEnd.Tests;

/// <summary><c>play ID</c>: a song id is found in the program's own content folder, built there on first use.</summary>
public sealed class PlaySongLookupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the new Guid keeps one case's content from
    /// being found by another.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-lookup-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A lookup that fails may never create the root; the missing folder's exception is an
        // IOException and is swallowed here too.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_song_id_is_built_once_in_the_own_content_folder_and_a_drum_id_plays_the_drum_flavour()
    {
        var folders = AppFolders.UnderRoot(_root);
        var content = Path.Combine(EmbeddedServerHost.FolderFor(folders), "content");
        var log = new StringWriter();
        BuiltInMusic.Use();

        // Lower case and drum: false on purpose: the id alone decides both the spelling and the
        // flavour.
        var drum = PlaySongLookup.Find("d0007", drum: false, folders, log, out var error);
        var title = QVPlay.Content.Catalogue.DemoCatalogue.Drum.Single(s => s.Id == "D0007").Title;
        Assert.Equal(new PlaySongLookup.Found(Path.Combine(content, ContentPaths.SongBundle(false, "D0007")), Drum: true, title), drum);
        Assert.Equal("", error);
        Assert.True(File.Exists(drum!.Path));
        Assert.Contains("song D0007", log.ToString());

        var built = log.ToString();
        Assert.Equal(drum, PlaySongLookup.Find("D0007", drum: true, folders, log, out _));
        Assert.Equal(built, log.ToString()); // found, not built again

        // a path plays as given, a drum bundle's name saying its flavour
        Assert.Equal(new PlaySongLookup.Found(drum.Path, true), PlaySongLookup.Find(drum.Path, drum: false, folders, log, out _));
        // A folder's name gives no flavour, so the caller's drum: false stands.
        string folder = Path.GetDirectoryName(drum.Path)!;
        Assert.Equal(new PlaySongLookup.Found(folder, false), PlaySongLookup.Find(folder, drum: false, folders, log, out _));
    }

    [Theory]
    [InlineData("zz404", "no song 'zz404' in")]
    [InlineData("no/such/folder", "no song file or folder")]
    public void An_unknown_song_says_so(string song, string message)
    {
        // Only the start of the message is compared. A bare word is treated as an id, one with
        // slashes as a path.
        Assert.Null(PlaySongLookup.Find(song, drum: false, AppFolders.UnderRoot(_root), TextWriter.Null, out var error));
        Assert.StartsWith(message, error);
    }
}
