using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;
using QVPlay.Engine.Platform;

namespace QVPlay.Desktop;

/// <summary>
/// What <c>play SONG</c> plays: a file or folder path as given, or a song id (<c>p0001</c>, <c>d0003</c>) looked up in
/// the program's own content folder, where a demo song is built on demand as the embedded server builds it.
/// </summary>
public static class PlaySongLookup
{
    public sealed record Found(string Path, bool Drum);

    /// <summary>The song to load, or null with <paramref name="error"/> set. An id that is only a drum song plays the drum flavour.</summary>
    public static Found? Find(string song, bool drum, AppFolders folders, TextWriter log, out string error)
    {
        error = "";
        if (File.Exists(song) || Directory.Exists(song)) return new Found(song, drum);
        if (!Validation.IsSongId(song))
        {
            error = $"no song file or folder '{song}'";
            return null;
        }
        var content = Path.Combine(EmbeddedServerHost.FolderFor(folders), "content");
        var today = DateOnly.FromDateTime(DateTime.Now);
        // the flavour asked for first; an id without --drum may still name a drum song
        foreach (var piano in drum ? new[] { false } : [true, false])
        {
            var relative = ContentPaths.SongBundle(piano, song);
            var path = Path.Combine(content, relative);
            if (!File.Exists(path) && IsDemoSong(piano, song))
                log.WriteLine($"QVPlay: building song {song.ToUpperInvariant()}…");
            if (OnDemand.Ensure(content, relative, today, line => log.WriteLine($"QVPlay: {line}"))) return new Found(path, !piano);
        }
        error = $"no song '{song}' in {content} (a song id, or a song folder or bundle path)";
        return null;
    }

    static bool IsDemoSong(bool piano, string id) =>
        DemoCatalogue.For(piano).Any(s => string.Equals(s.Id, id, StringComparison.OrdinalIgnoreCase));
}
