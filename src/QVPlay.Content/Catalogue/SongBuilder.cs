using System.Globalization;
using QVPlay.Content.Art;
using QVPlay.Content.Audio;
using QVPlay.Content.Build;
using QVPlay.Content.Bundles;
using QVPlay.Content.Charts;
using QVPlay.Content.Engraving;
using QVPlay.Content.Music;

namespace QVPlay.Content.Catalogue;

/// <summary>Everything one catalogue song needs: its bundle, its cover and preview bundles and its store row.</summary>
public sealed record BuiltSong(SongRecord Record, MemoryBundle Song, MemoryBundle Cover, MemoryBundle Preview);

public static class SongBuilder
{
    public static string[] Codes(bool piano) => piano ? PianoCharts.Codes : DrumCharts.Codes;

    /// <summary>Difficulty number (1-6) of a chart code.</summary>
    public static int DifficultyNumber(string code) => Array.IndexOf(["el", "er", "e", "n", "h", "o"], code) + 1;

    public static IReadOnlyList<Chart> Charts(Composition song, bool piano) =>
        Codes(piano).Select(c => piano ? PianoCharts.Make(song, c) : DrumCharts.Make(song, c)).ToList();

    public static BuiltSong Build(CatalogueSong entry, DateOnly buildDate, MusicRenderer? renderer = null)
    {
        renderer ??= MusicRenderer.Default;
        var song = Composer.Compose(entry.Plan);
        var charts = Charts(song, entry.Piano);
        var bundle = new MemoryBundle();
        uint seed = (uint)Rng.From(entry.Id).NextULong();
        var mr = Loudness.Normalised(SongAudio.Accompaniment(song, entry.Piano, seed, renderer));
        var voice = Loudness.Normalised(SongAudio.Vocal(song, renderer));
        AddSongAssets(bundle, entry.Id, song, charts, entry.Piano, mr, voice, seed);
        var preview = new MemoryBundle();
        preview.AddAudio(entry.Id + "_p.ogg", OggEncoder.Encode(SongAudio.Preview(mr, voice, song.ToSeconds(song.BeatsPerBar * 8), 20), (int)seed + 3));
        var record = Record(entry, buildDate, out var cover, song, charts);
        string mb = Megabytes(BundleFile.ToBytes(bundle).Length);
        record.Sizes = new() { ["A_MB"] = mb, ["I_MB"] = mb, ["P_MB"] = mb };
        return new BuiltSong(record, bundle, cover, preview);
    }

    /// <summary>Bytes per second of song a bundle takes (two tracks and the score pages), for the size shown before it is built.</summary>
    static double BytesPerSecond => MusicRenderer.Default.UsesSoundFont ? 30_000 : 17_000;

    /// <summary>The store row and the cover, without rendering any audio; the size is estimated until the bundle exists.</summary>
    public static SongRecord Record(CatalogueSong entry, DateOnly buildDate, out MemoryBundle cover, Composition? song = null, IReadOnlyList<Chart>? charts = null)
    {
        song ??= Composer.Compose(entry.Plan);
        charts ??= Charts(song, entry.Piano);
        cover = new MemoryBundle();
        cover.AddSprite(entry.Id + "_cv", Covers.Render(entry.Id, entry.Title, entry.Artist));
        var record = new SongRecord
        {
            Id = entry.Id,
            Title = entry.Title,
            Artists = entry.Artist,
            Category1 = entry.Category1,
            Category2 = entry.Category2,
            Bpm = entry.Plan.Bpm,
            Date = buildDate.AddDays(-entry.AgeDays).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture),
            Comment = entry.Comment,
            Difficulty = Rating(charts[^1], song),
            Ver = FirstStart.GeneratorVersion,
            PlVer = FirstStart.GeneratorVersion,
            CoverVer = 1,
        };
        foreach (var c in charts) record.Levels[DifficultyNumber(c.Code) - 1] = Level(c, song);
        // the same bundle serves every platform, so every size column says the same
        string mb = Megabytes((long)(song.TotalSeconds * BytesPerSecond));
        record.Sizes = new() { ["A_MB"] = mb, ["I_MB"] = mb, ["P_MB"] = mb };
        return record;
    }

    /// <summary>The assets of one playable piece under its id (songs, book pages and lessons alike).</summary>
    public static void AddSongAssets(IBundleSink bundle, string id, Composition song, IReadOnlyList<Chart> charts, bool piano, Pcm mr, Pcm second, uint seed, int barsPerPage = 2)
    {
        // the encodes (one format, so they may run side by side) and each chart's pages are independent: a song a
        // player waits on takes the time of the longest; the bundle keeps its order
        byte[]? band = null, part = null;
        var pages = new (byte[] Sheet, List<AtlasRect> Rects)[charts.Count];
        Parallel.Invoke(
            [() => band = OggEncoder.Encode(mr, (int)seed), () => part = OggEncoder.Encode(second, (int)seed + 1),
             .. charts.Select<Chart, Action>((chart, i) => () => pages[i] = EngravedPages.RenderAtlas(song, chart, piano, id, barsPerPage))]);
        AddEncodedAssets(bundle, id, song, charts, piano, band!, part!, pages);
    }

    /// <summary>The song bundle's entries from its encoded tracks and each chart's page sheet.</summary>
    public static void AddEncodedAssets(IBundleSink bundle, string id, Composition song, IReadOnlyList<Chart> charts, bool piano, byte[] band, byte[] part,
        IReadOnlyList<(byte[] Sheet, List<AtlasRect> Rects)> pages)
    {
        bundle.AddAudio(id + ".ogg", band);
        bundle.AddAudio(id + "_v.ogg", part);
        bundle.AddText(id + "_ml.txt", LyricsText.Write(song));
        for (int i = 0; i < charts.Count; i++)
        {
            bundle.AddText($"{id}_{charts[i].Code}.txt", ChartText.Write(charts[i], piano));
            // one pixel per unit, centre pivot: the same sprites a song read from the device folder gets
            bundle.AddSpriteAtlas($"{id.ToLowerInvariant()}_{charts[i].Code}", pages[i].Sheet, pages[i].Rects, pixelsPerUnit: 1f);
        }
    }

    /// <summary>Notes per second of play, the measure of a chart's density.</summary>
    public static double Density(Chart chart, Composition song) => chart.Notes.Count / Math.Max(1, song.PlaySeconds);

    /// <summary>Level 1-10 shown for a chart: rises quickly over the sparse charts and slowly over the busy ones.</summary>
    public static int Level(Chart chart, Composition song) => Math.Clamp((int)Math.Round(Math.Sqrt(Density(chart, song)) * 3.3), 1, 10);

    /// <summary>The finer rating the lists sort by: tenths of a note per second of the hardest chart.</summary>
    public static int Rating(Chart hardest, Composition song) => Math.Clamp((int)Math.Round(Density(hardest, song) * 10), 1, 255);

    public static string Megabytes(long bytes) => (Math.Max(0.1, Math.Round(bytes / 1048576.0, 1))).ToString("0.0", CultureInfo.InvariantCulture);
}
