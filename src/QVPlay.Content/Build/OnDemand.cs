using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using QVPlay.Content.Books;
using QVPlay.Content.Bundles;
using QVPlay.Content.Catalogue;

namespace QVPlay.Content.Build;

/// <summary>
/// Builds a heavy file the first time it is asked for: a song or preview bundle, a lesson book or a
/// lesson. A host serving the content folder calls <see cref="Ensure"/> with the requested path before
/// it looks for the file; paths it does not know are left alone.
/// </summary>
public static partial class OnDemand
{
    static readonly ConcurrentDictionary<string, object> Gates = new();

    [GeneratedRegex(@"^QV/(MusicData|PreListening)/(Piano|Drum)/([A-Za-z0-9_.-]+)\.(piano|drum|pre)\.p$")]
    private static partial Regex SongPath();

    [GeneratedRegex(@"^QV/MusicData/(Piano|Drum)/(Study|Lesson)/([A-Za-z0-9]+)\.(piano|drum)\.p$")]
    private static partial Regex StudyPath();

    /// <summary>
    /// What a server over <paramref name="outDir"/> calls for a missing public file; null when the folder was not
    /// made by the builder, whose hand-made songs are served as they are (a demo song must not fill a gap there).
    /// </summary>
    public static Func<string, bool>? ForFolder(string outDir, Action<string>? log = null)
    {
        if (!IsBuilderFolder(outDir)) return null;
        return relative => Ensure(outDir, relative, DateOnly.FromDateTime(DateTime.UtcNow), log);
    }

    // folders from first starts before builds left their mark carry the first-start stamp
    public static bool IsBuilderFolder(string outDir) =>
        File.Exists(Path.Combine(outDir, ContentPaths.BuilderMark)) || File.Exists(Path.Combine(outDir, FirstStart.StampFile));

    /// <summary>True when the file exists now (it was there, or it was just built).</summary>
    public static bool Ensure(string outDir, string relativePath, DateOnly date, Action<string>? log = null)
    {
        string path = Path.Combine(outDir, relativePath);
        var study = StudyPath().Match(relativePath);
        if (study.Success)
        {
            bool piano = study.Groups[1].Value == "Piano";
            string name = study.Groups[3].Value;
            bool lesson = study.Groups[2].Value == "Lesson";
            if (lesson) name = name.ToUpperInvariant();
            else if (BookCatalogue.Find(piano, name) is null) return false;
            try { BookBuilder.EnsureBook(outDir, piano, name, log); }
            catch (ArgumentException) { return false; }
            // the player is likely to go on to the next part: have it ready by then
            if (!lesson) _ = BookBuilder.BuildNextInBackground(outDir, piano, name, log);
            return File.Exists(path);
        }
        if (File.Exists(path)) return true;
        var song = SongPath().Match(relativePath);
        if (!song.Success) return false;
        bool p = song.Groups[2].Value == "Piano";
        var entry = DemoCatalogue.For(p).FirstOrDefault(s => string.Equals(s.Id, song.Groups[3].Value, StringComparison.OrdinalIgnoreCase));
        if (entry is null) return false;
        BuildSong(outDir, entry, date, log);
        return File.Exists(path);
    }

    /// <summary>Deletes the song, preview, book and lesson bundles the generator makes; anything else (imported songs) stays.</summary>
    public static void ForgetBuilt(string outDir, Action<string>? log = null)
    {
        var built = new[] { true, false }.SelectMany(piano =>
            DemoCatalogue.For(piano).SelectMany(s => new[] { ContentPaths.SongBundle(piano, s.Id), ContentPaths.Preview(piano, s.Id) })
                .Concat(BookCatalogue.All.Where(b => b.Piano == piano).Select(b => ContentPaths.BookBundle(piano, b.Name)))
                .Concat(BookCatalogue.LessonCodes.SelectMany(BookCatalogue.LessonIds).Select(id => ContentPaths.LessonBundle(piano, id))));
        int deleted = 0;
        foreach (var path in built.Select(p => Path.Combine(outDir, p)).Where(File.Exists))
        {
            File.Delete(path);
            deleted++;
        }
        if (deleted > 0) log?.Invoke($"{deleted} bundles of an older generator deleted; they are built again on request");
    }

    /// <summary>Song, cover and preview bundles of one catalogue song; one build at a time per song.</summary>
    public static BuiltSong? BuildSong(string outDir, CatalogueSong entry, DateOnly date, Action<string>? log = null)
    {
        bool piano = entry.Piano;
        string songPath = Path.Combine(outDir, ContentPaths.SongBundle(piano, entry.Id));
        lock (Gates.GetOrAdd(songPath, _ => new object()))
        {
            if (File.Exists(songPath) && File.Exists(Path.Combine(outDir, ContentPaths.Preview(piano, entry.Id)))) return null;
            var clock = Stopwatch.StartNew();
            var built = SongBuilder.Build(entry, date);
            BundleFile.WriteFile(Path.Combine(outDir, ContentPaths.Cover(piano, entry.Id)), built.Cover);
            BundleFile.WriteFile(Path.Combine(outDir, ContentPaths.Preview(piano, entry.Id)), built.Preview);
            BundleFile.WriteFile(songPath, built.Song);
            log?.Invoke($"song {entry.Id} {entry.Title} built in {clock.Elapsed.TotalSeconds:0.0} s");
            return built;
        }
    }
}
