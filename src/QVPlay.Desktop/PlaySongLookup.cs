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
    /// <param name="Title">The song's title where the catalogue knows it (the play screen shows it), else null.</param>
    public sealed record Found(string Path, bool Drum, string? Title = null);

    /// <summary>
    /// The song to load, or null with <paramref name="error"/> set. An id that is only a drum song plays the drum flavour,
    /// and so does a bundle named as one (<c>ID.drum.p</c>).
    /// </summary>
    public static Found? Find(string song, bool drum, AppFolders folders, TextWriter log, out string error)
    {
        error = "";
        if (File.Exists(song) || Directory.Exists(song)) return new Found(song, drum || song.EndsWith(".drum.p", StringComparison.OrdinalIgnoreCase));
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
            if (OnDemand.Ensure(content, relative, today, line => log.WriteLine($"QVPlay: {line}"))) return new Found(path, !piano, TitleOf(content, piano, song));
        }
        error = $"no song '{song}' in {content} (a song id, or a song folder or bundle path)";
        return null;
    }

    /// <summary>The title the content folder's catalogue (a player's own songs included) or the demo catalogue gives the id.</summary>
    static string? TitleOf(string content, bool piano, string id)
    {
        bool Same(string other) => string.Equals(other, id, StringComparison.OrdinalIgnoreCase);
        var rows = StoreFiles.Read<List<SongRecord>>(content, $"catalogue.{(piano ? "piano" : "drum")}.json");
        return rows?.FirstOrDefault(r => Same(r.Id))?.Title ?? DemoCatalogue.For(piano).FirstOrDefault(s => Same(s.Id))?.Title;
    }

    static bool IsDemoSong(bool piano, string id) =>
        DemoCatalogue.For(piano).Any(s => string.Equals(s.Id, id, StringComparison.OrdinalIgnoreCase));
}
