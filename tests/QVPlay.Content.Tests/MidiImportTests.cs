/*
 * Writes a four-bar MIDI file, imports it as a piano song and as a drum song, and reads the
 * results back from disk. WriteMidi makes the input, MidiImporter.Import turns it into a song
 * bundle and a catalogue row under _dir, and GameParser parses the charts so that the tests can
 * look at notes and times. The expected numbers all follow from the file WriteMidi builds, so a
 * change there means working them out again. The last test checks that ids and titles with
 * unsuitable characters are refused.
 */
using System.Text.Json;
using NAudio.Midi;
using QVPlay.Content.Build;
using QVPlay.Content.Midi;

namespace QVPlay.Content.Tests;

public sealed class MidiImportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each case gets a folder of its own and
    /// parallel runs cannot meet. The folder exists only once WriteMidi has run.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvmidi-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>120 bpm, 4/4: a right-hand scale in quarters, a left hand in whole notes, kick and snare.</summary>
    string WriteMidi()
    {
        Directory.CreateDirectory(_dir);
        // With 480 ticks to a quarter, a 4/4 bar is 1920 ticks and the four bars end at tick 7680.
        var events = new MidiEventCollection(1, 480);
        events.AddTrack(); events.AddTrack(); events.AddTrack(); events.AddTrack();
        events[0].Add(new TempoEvent(500000, 0));
        // The denominator is given as a power of two, so 4 and 2 mean 4/4.
        events[0].Add(new TimeSignatureEvent(0, 4, 2, 24, 8));
        int[] scale = [72, 74, 76, 77, 79, 81, 83, 84];
        // The eight-note scale is played twice, one note on each of the sixteen beats.
        for (int i = 0; i < 16; i++) AddNote(events[1], 1, scale[i % 8], i * 480, 400);
        for (int bar = 0; bar < 4; bar++) AddNote(events[2], 2, 48, bar * 1920, 1900);
        for (int beat = 0; beat < 16; beat++) AddNote(events[3], 10, beat % 2 == 0 ? 36 : 38, beat * 480, 100);
        events[1].Add(new TextEvent("la", MetaEventType.Lyric, 0));
        // Tick 7680 lies after the last note-off, which is the left hand's at 3 * 1920 + 1900 =
        // 7660. The lyric was added after the notes although it sounds at tick 0, so the tracks
        // need the sorting PrepareForExport does before they are written.
        foreach (var t in events) t.Add(new MetaEvent(MetaEventType.EndTrack, 0, 16 * 480));
        events.PrepareForExport();
        string path = Path.Combine(_dir, "scale.mid");
        MidiFile.Export(path, events);
        return path;
    }

    static void AddNote(IList<MidiEvent> track, int channel, int note, long at, int length)
    {
        // The constructor also makes the matching note-off at the start plus the length. Both go
        // into the track, because the export writes only events that are in the list.
        var on = new NoteOnEvent(at, channel, note, 100, length);
        track.Add(on);
        track.Add(on.OffEvent!);
    }

    [Fact]
    public void Piano_import_round_trips_to_playable_charts()
    {
        var record = MidiImporter.Import(new ImportRequest(WriteMidi(), "M0001", "Scale Study", "Tester", true, _dir) { Date = new DateOnly(2026, 12, 1) });

        string path = Path.Combine(_dir, ContentPaths.SongBundle(true, "M0001"));
        var bundle = Bundles.Open(path);
        using (var parser = new GameParser(true))
        {
            Assert.True(parser.Chart(bundle.LoadText("M0001_h.txt")!));
            var notes = parser.GM.playerMusicData.noteClass;
            // Sixteen notes of the scale plus four whole notes in the left hand.
            Assert.Equal(20, notes.Length);
            var right = notes.Where(n => n.noteLR == 0).ToArray();
            Assert.Equal(16, right.Length);
            // Chart keys count from 1 at A0, which is MIDI key 21, so C5 (72) becomes 52.
            Assert.Equal(72 - 20, right[0].noteNo);
            // one count-in bar of 2 s after a second of lead-in, then a quarter every half second
            Assert.Equal(3.0f, right[0].noteTime, 0.001f);
            Assert.Equal(3.5f, right[1].noteTime, 0.001f);
            var left = notes.Where(n => n.noteLR != 0).ToArray();
            Assert.All(left, n => Assert.Equal(48 - 20, n.noteNo));
            Assert.All(left, n => Assert.True(n.longNoteCount > 0));
            Assert.Equal(4, parser.GM.playMusicSelect.jointTickTime.Length);
        }
        // easier levels thin the parts out; normal keeps the melody and the bass
        foreach (var (code, most) in new[] { ("el", 4), ("er", 16), ("e", 12), ("n", 20) })
        {
            // The upper bounds come from the file: four left-hand notes, sixteen right-hand notes
            // and twenty together. The lower bound of 1 fails a level that was thinned to nothing.
            using var parser = new GameParser(true);
            Assert.True(parser.Chart(bundle.LoadText($"M0001_{code}.txt")!));
            Assert.InRange(parser.GM.playerMusicData.noteClass.Length, 1, most);
        }
        Assert.Equal(AssetKind(bundle, "M0001.ogg"), QVPlay.Engine.Bundles.AssetKind.Audio);
        Assert.Contains("la", bundle.LoadText("M0001_ml.txt"));

        var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, ContentPaths.Store("catalogue.piano.json")))).RootElement;
        var row = Assert.Single(rows.EnumerateArray());
        Assert.Equal(("M0001", "Scale Study", 120, 1), (row.GetProperty("id").GetString(), row.GetProperty("title").GetString(), row.GetProperty("bpm").GetInt32(), row.GetProperty("ver").GetInt32()));
        // One listed level for each of el, er, e, n and h.
        Assert.Equal(5, record.Levels.Count(l => l > 0));

        // importing again replaces the song and asks players to download it anew
        var again = MidiImporter.Import(new ImportRequest(Path.Combine(_dir, "scale.mid"), "M0001", "Scale Study", "Tester", true, _dir));
        // The id is already in this folder's catalogue, so the version goes from 1 to 2 while the
        // row count stays at one.
        Assert.Equal(2, again.Ver);
        Assert.Single(JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, ContentPaths.Store("catalogue.piano.json")))).RootElement.EnumerateArray());
    }

    /// <summary>
    /// Inside this class the method's name hides the enum of the same name, which is why the enum
    /// is written with its namespace.
    /// </summary>
    static QVPlay.Engine.Bundles.AssetKind? AssetKind(QVPlay.Engine.Bundles.AssetBundle b, string name) => b.KindOf(name);

    [Fact]
    public void Drum_import_maps_percussion_to_pads()
    {
        MidiImporter.Import(new ImportRequest(WriteMidi(), "MD001", "Beat Study", "Tester", false, _dir));
        var bundle = Bundles.Open(Path.Combine(_dir, ContentPaths.SongBundle(false, "MD001")));
        using var parser = new GameParser(false);
        Assert.True(parser.Chart(bundle.LoadText("MD001_o.txt")!));
        var notes = parser.GM.playerMusicData.noteClass;
        // Only the sixteen percussion hits are charted: key 36 on even beats, key 38 on odd ones.
        // The scale and the bass add nothing.
        Assert.Equal(16, notes.Length);
        Assert.Equal(8, notes.Count(n => n.noteNo == 5)); // kick
        Assert.Equal(8, notes.Count(n => n.noteNo == 4)); // snare
    }

    [Theory]
    [InlineData("bad|id", "Title")]
    [InlineData("../x", "Title")]
    [InlineData("OK1", "Two\nLines")]
    public void Rejects_ids_and_texts_the_catalogue_cannot_carry(string id, string title)
    {
        // The MIDI file is valid, so only the id or the title can cause the refusal. Assert.Throws
        // wants exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => MidiImporter.Import(new ImportRequest(WriteMidi(), id, title, "A", true, _dir)));
    }
}
