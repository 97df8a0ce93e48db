/*
 * Runs the selected parts of a content build one after another, each writing under the output
 * folder. Songs and catalogue rows are made per flavour: a parallel loop fills one record slot per
 * song and writes the bundles, then MergeRows folds the records into that flavour's catalogue
 * file. FirstStart calls Build once for each light part, so a call must work with any single part
 * selected.
 */
using System.Diagnostics;
using QVPlay.Content.Bundles;
using QVPlay.Content.Catalogue;

namespace QVPlay.Content.Build;

/// <summary>Builds the requested parts into the output folder.</summary>
public static class ContentBuilder
{
    public static void Build(BuildOptions o)
    {
        var clock = Stopwatch.StartNew();
        // Written before any part, so OnDemand recognises the folder as the builder's even if this
        // build is interrupted.
        BundleFile.AtomicWrite(Path.Combine(o.OutDir, ContentPaths.BuilderMark), System.Text.Encoding.ASCII.GetBytes(FirstStart.GeneratorVersion + "\n"));
        // A song build already writes the covers and rows, so the catalogue part only runs without
        // it.
        if (o.Parts.HasFlag(Parts.Songs)) BuildSongs(o);
        else if (o.Parts.HasFlag(Parts.Catalogue)) BuildCatalogue(o);
        if (o.Parts.HasFlag(Parts.Languages)) Language.LanguageBuilder.Build(o);
        if (o.Parts.HasFlag(Parts.Notices)) Notices.NoticeBuilder.Build(o);
        if (o.Parts.HasFlag(Parts.Scenes)) Scenes.SceneBuilder.Build(o);
        // One call for both, so they share a progress count. Unlike songs, books and lessons
        // already on disk are kept.
        if (o.Parts.HasFlag(Parts.Books) || o.Parts.HasFlag(Parts.Lessons)) Books.BookBuilder.BuildAll(o, o.Parts.HasFlag(Parts.Books), o.Parts.HasFlag(Parts.Lessons));
        if (o.Parts.HasFlag(Parts.Store)) StartupRecords.Write(o);
        o.Log($"done in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    static void BuildSongs(BuildOptions o)
    {
        foreach (bool piano in o.Flavours())
        {
            var songs = DemoCatalogue.For(piano)
                .Where(s => o.SongIds.Count == 0 || o.SongIds.Contains(s.Id, StringComparer.OrdinalIgnoreCase)).ToList();
            var records = new SongRecord[songs.Count];
            // Each iteration writes only its own slot, so the array needs no lock and keeps
            // catalogue order. The log is called from several threads at once and must allow that.
            Parallel.For(0, songs.Count, i =>
            {
                var entry = songs[i];
                // a full build makes every song again, so a changed generator never leaves stale bundles
                var built = SongBuilder.Build(entry, o.Date);
                BundleFile.WriteFile(Path.Combine(o.OutDir, ContentPaths.SongBundle(piano, entry.Id)), built.Song);
                BundleFile.WriteFile(Path.Combine(o.OutDir, ContentPaths.Cover(piano, entry.Id)), built.Cover);
                BundleFile.WriteFile(Path.Combine(o.OutDir, ContentPaths.Preview(piano, entry.Id)), built.Preview);
                records[i] = built.Record;
                o.Log($"song {entry.Id} {entry.Title}");
            });
            // Reached only when every song succeeded: an exception in the loop leaves the
            // catalogue file as it was, though some bundles may already be replaced.
            MergeRows(o, piano, records);
        }
    }

    /// <summary>Rows and covers without audio: what a first start needs to show the lists at once.</summary>
    static void BuildCatalogue(BuildOptions o)
    {
        foreach (bool piano in o.Flavours())
        {
            var songs = DemoCatalogue.For(piano)
                .Where(s => o.SongIds.Count == 0 || o.SongIds.Contains(s.Id, StringComparer.OrdinalIgnoreCase)).ToList();
            var records = new SongRecord[songs.Count];
            Parallel.For(0, songs.Count, i =>
            {
                records[i] = SongBuilder.Record(songs[i], o.Date, out var cover);
                BundleFile.WriteFile(Path.Combine(o.OutDir, ContentPaths.Cover(piano, songs[i].Id)), cover);
            });
            MergeRows(o, piano, records);
            o.Log($"catalogue {(piano ? "piano" : "drum")}: {records.Length} songs");
        }
    }

    /// <summary>A subset build keeps the rows of the songs it did not rebuild.</summary>
    static void MergeRows(BuildOptions o, bool piano, SongRecord[] records)
    {
        var file = $"catalogue.{(piano ? "piano" : "drum")}.json";
        // A missing list counts as empty. With rows A, B and C on file and B rebuilt, the old B is
        // dropped and the new one sorted back between A and C. Rows for ids outside this build
        // stay, whatever made them.
        var merged = (StoreFiles.Read<List<SongRecord>>(o.OutDir, file) ?? [])
            .Where(r => !records.Any(n => n.Id == r.Id)).Concat(records)
            .OrderBy(r => r.Id, StringComparer.Ordinal).ToList();
        StoreFiles.Write(o.OutDir, file, merged);
    }
}
