using System.Globalization;
using QVPlay.Content.Art;
using QVPlay.Content.Audio;
using QVPlay.Content.Build;
using QVPlay.Content.Bundles;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Engraving;
using QVPlay.Content.Music;

namespace QVPlay.Content.Midi;

public sealed record ImportRequest(string MidiPath, string Id, string Title, string Artist, bool Piano, string OutDir)
{
    public HandRequest Hands { get; init; } = HandRequest.Choose;
    public int Category1 { get; init; } = 1;
    public int Category2 { get; init; } = 10;
    public DateOnly Date { get; init; } = DateOnly.FromDateTime(DateTime.UtcNow);
    /// <summary>Told the share done (0 to 1) and the step, for a player who waits on the import.</summary>
    public Action<float, string>? Progress { get; init; }
    /// <summary>A level of more notes is left empty and not offered.</summary>
    public int MaxLevelNotes { get; init; } = MidiImporter.MaxChartNotes;
    /// <summary>Semitones the song is made in away from the file's key (see <see cref="Transposition"/>).</summary>
    public int Semitones { get; init; }
}

/// <summary>
/// Turns a MIDI file into a catalogue song: the song, cover and preview bundles in the content folder and
/// its row in the store's catalogue file, which the server seeds from at its next start.
/// </summary>
public static class MidiImporter
{
    /// <summary>The most notes the game plays in one level (it refuses a larger chart).</summary>
    public const int MaxChartNotes = 100_000;

    public static SongRecord Import(ImportRequest r) => Import(r, out _);

    /// <summary>Everything is read and rendered before the first file is written, so a bad file leaves the folder as it was.</summary>
    public static SongRecord Import(ImportRequest r, out MidiSong imported)
    {
        if (!Validation.IsSongId(r.Id)) throw new ArgumentException($"'{r.Id}' is not a song id (letters, digits, '_', '-', '.')");
        if (!Validation.IsPlain(r.Title) || !Validation.IsPlain(r.Artist)) throw new ArgumentException("title and artist may not hold '|' or line breaks");
        var progress = r.Progress ?? ((_, _) => { });
        progress(0, "reading the file");
        imported = MidiSong.From(Transposition.Apply(MidiReader.Read(r.MidiPath), r.Semitones), r.Piano, r.Hands);
        var song = imported.Song;
        if (song.Lyrics.Count == 0) song = song with { Lyrics = [new Syllable(0, r.Title)] };
        if (song.TotalSeconds > 600) throw new ArgumentException("the song is longer than ten minutes");

        // a level the game would refuse for its size is left empty, so the catalogue does not offer it
        var built = SongBuilder.Charts(song, r.Piano);
        var charts = built.Select(c => c.Notes.Count > r.MaxLevelNotes ? c with { Notes = [] } : c).ToList();
        if (built.Any(c => c.Notes.Count > 0) && charts.All(c => c.Notes.Count == 0))
            throw new ArgumentException($"every level has more than the {r.MaxLevelNotes:N0} notes the game plays");
        uint seed = (uint)Rng.From(r.Id).NextULong();
        var renderer = MusicRenderer.Default;
        progress(0.05f, "playing the band and the part");
        // the tracks stream into their encoders while the pages are drawn: one chart's sheet at a time, since each is
        // tens of megabytes
        var band = ImportAudio.Accompaniment(imported, seed, renderer);
        var part = ImportAudio.Part(imported, r.Piano, seed, renderer);
        double from = Math.Min(song.ToSeconds(song.BarStart(4)), Math.Max(0, song.TotalSeconds - 20));
        var finished = song;
        var pages = new (byte[] Sheet, List<AtlasRect> Rects)[charts.Count];
        var cover = new MemoryBundle();
        EncodedSongAudio? audio = null;
        Parallel.Invoke(
            () => audio = StreamedSongAudio.Encode(band, part, seed, from, 20, f => progress(0.05f + 0.85f * f, "playing the band and the part")),
            () =>
            {
                cover.AddSprite(r.Id + "_cv", Covers.Render(r.Id, r.Title, r.Artist));
                using var bands = new PngBands();
                for (int i = 0; i < charts.Count; i++) pages[i] = EngravedPages.RenderAtlas(finished, charts[i], r.Piano, r.Id, 2, bands);
            });
        var bundle = new MemoryBundle();
        SongBuilder.AddEncodedAssets(bundle, r.Id, song, charts, r.Piano, audio!.Band, audio.Part, pages);
        var preview = new MemoryBundle();
        preview.AddAudio(r.Id + "_p.ogg", audio.Preview);

        progress(0.9f, "saving");
        // written once: the song's file is also its size
        var songBytes = BundleFile.ToBytes(bundle);
        BundleFile.AtomicWrite(Path.Combine(r.OutDir, ContentPaths.SongBundle(r.Piano, r.Id)), songBytes);
        BundleFile.WriteFile(Path.Combine(r.OutDir, ContentPaths.Cover(r.Piano, r.Id)), cover);
        BundleFile.WriteFile(Path.Combine(r.OutDir, ContentPaths.Preview(r.Piano, r.Id)), preview);

        string file = $"catalogue.{(r.Piano ? "piano" : "drum")}.json";
        var rows = StoreFiles.Read<List<SongRecord>>(r.OutDir, file) ?? [];
        var old = rows.FirstOrDefault(x => x.Id == r.Id);
        string mb = SongBuilder.Megabytes(songBytes.Length);
        var record = new SongRecord
        {
            Id = r.Id,
            Title = r.Title,
            Artists = r.Artist,
            Category1 = r.Category1,
            Category2 = r.Category2,
            Bpm = (int)Math.Round(song.Bpm),
            Date = r.Date.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture),
            // a re-import is new data: bump the versions so players download it again
            Ver = Math.Min(255, (old?.Ver ?? 0) + 1),
            PlVer = Math.Min(255, (old?.PlVer ?? 0) + 1),
            CoverVer = Math.Min(255, (old?.CoverVer ?? 0) + 1),
            Sizes = new() { ["A_MB"] = mb, ["I_MB"] = mb, ["P_MB"] = mb },
        };
        // a hand with nothing to play (a one-handed piece) has no level, so the lists do not offer it
        foreach (var c in charts) record.Levels[SongBuilder.DifficultyNumber(c.Code) - 1] = c.Notes.Count == 0 ? 0 : SongBuilder.Level(c, song);
        record.Difficulty = SongBuilder.Rating(charts.LastOrDefault(c => c.Notes.Count > 0) ?? charts[^1], song);
        rows.RemoveAll(x => x.Id == r.Id);
        rows.Add(record);
        StoreFiles.Write(r.OutDir, file, rows.OrderBy(x => x.Id, StringComparer.Ordinal).ToList());
        progress(1, "done");
        return record;
    }
}
