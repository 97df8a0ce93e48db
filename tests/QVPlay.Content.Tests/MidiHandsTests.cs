/*
 * Tests the path from a MIDI file to a playable song: choosing the hand tracks, deriving the
 * nested charts, and rendering the two audio tracks. Fixture bytes are written to a temporary
 * folder, then either read and passed to HandChoice directly or imported into a song bundle.
 * Charts are read back through GameParser and audio through Ogg.Decode, so assertions see what
 * ends up in the bundle. Times in an imported song start at 3 s for the 120 bpm fixtures: one
 * second of lead-in and a two-second count-in bar. The last tests run the command line in a
 * separate process.
 */
using System.Diagnostics;
using QVPlay.Content.Build;
using QVPlay.Content.Midi;

namespace QVPlay.Content.Tests;

/// <summary>Finding the piano part of ordinary MIDI files, the charts made of it, and what the student hears.</summary>
public sealed class MidiHandsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the rows of a theory get separate folders
    /// and can reuse bundle ids such as M1.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvhands-" + Guid.NewGuid().ToString("N"));

    public MidiHandsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so an IOException leaves
        // the folder behind. Other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Maps the short names in the InlineData rows to file bytes, since attribute arguments must be
    /// constants. An unknown name throws, so a mistyped row fails at once.
    /// </summary>
    static byte[] Fixture(string name) => name switch
    {
        "named" => MidiFixtures.NamedHands(),
        "one piano" => MidiFixtures.OnePianoTrack(),
        "no piano" => MidiFixtures.NoPiano(),
        "tempo" => MidiFixtures.TempoChanges(),
        "one hand named" => SmfTrack.File(SmfTrack.Conductor(),
            new SmfTrack().Name("Melody (RH)").Programme(1, 1).Note(0, 1, 72, 480),
            new SmfTrack().Name("Piano").Programme(2, 1).Note(0, 2, 48, 480),
            new SmfTrack().Name("Guitar").Programme(3, 25).Note(0, 3, 52, 480)),
        _ => throw new ArgumentException(name),
    };

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name.Replace(' ', '-') + ".mid");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// No parts gives an empty string, which is how the rows below say that a hand or the split is
    /// unused.
    /// </summary>
    static string Names(IEnumerable<MidiPart> parts) => string.Join(",", parts.Select(p => p.Name));

    [Theory]
    [InlineData("named", "", "", "Piano RH", "Piano LH", "")]
    [InlineData("named", "3", "4", "Guitar", "Bass", "")] // the teacher's choice wins
    [InlineData("named", "1", "1", "", "", "Piano RH")]   // one track for both hands is split
    [InlineData("one piano", "", "", "", "", "Piano")]
    [InlineData("no piano", "", "", "Violin", "", "")]    // the melody: the flute is higher but plays a quarter of the time
    [InlineData("tempo", "", "", "Right Hand", "Left Hand", "")]
    [InlineData("one hand named", "", "", "Melody (RH)", "Piano", "")]
    public void Chooses_the_hands(string file, string rightTracks, string leftTracks, string right, string left, string split)
    {
        // An empty string becomes an empty array, meaning no request from the teacher. Track
        // numbers count the conductor as 0, so "3" in the named file is the guitar.
        static int[] Numbers(string s) => s.Length == 0 ? [] : s.Split(',').Select(int.Parse).ToArray();
        var parts = MidiReader.Read(Write(file, Fixture(file)));
        var hands = HandChoice.For(parts.Parts, new HandRequest(Numbers(rightTracks), Numbers(leftTracks)));
        Assert.Equal((right, left, split), (Names(hands.Right), Names(hands.Left), Names(hands.Split)));
    }

    /// <summary>
    /// A bare substring search would fail here: "Bright" contains "right" and "Rhythm" begins with
    /// "Rh". A name that mentions both hands yields '\0', the same as one that mentions none.
    /// </summary>
    [Theory]
    [InlineData("Piano RH", 'R')]
    [InlineData("R.H.", 'R')]
    [InlineData("r. h.", 'R')]
    [InlineData("RIGHT HAND", 'R')]
    [InlineData("Klavier rechts", 'R')]
    [InlineData("Piano LH", 'L')]
    [InlineData("Piano (left hand)", 'L')]
    [InlineData("l.h", 'L')]
    [InlineData("Bright Piano", '\0')]
    [InlineData("Rhythm Guitar", '\0')]
    [InlineData("Left and Right", '\0')]
    [InlineData("", '\0')]
    public void Reads_the_hand_from_the_track_name(string name, char hand) => Assert.Equal(hand, HandChoice.HandOf(name));

    /// <summary>(key, time, hand) of each note of a chart, read by the game's own parser.</summary>
    static HashSet<(int Key, float Time, int Hand)> Chart(AssetBundleFile bundle, string code)
    {
        // Times are rounded to milliseconds so that tuples from different charts compare equal.
        // The set drops order and duplicates, and the hand is 0 for right and 1 for left.
        using var parser = new GameParser(true);
        Assert.True(parser.Chart(bundle.Bundle.LoadText($"{bundle.Id}_{code}.txt")!));
        return parser.GM.playerMusicData.noteClass.Select(n => (n.noteNo, MathF.Round(n.noteTime, 3), n.noteLR)).ToHashSet();
    }

    /// <summary>
    /// Keeps the id with the opened bundle because chart entries are named by it, as in M1_h.txt.
    /// </summary>
    sealed record AssetBundleFile(string Id, Engine.Bundles.AssetBundle Bundle);

    [Theory]
    [InlineData("named")]
    [InlineData("one piano")]
    [InlineData("no piano")]
    [InlineData("tempo")]
    public void Levels_nest_and_hard_holds_every_note_of_the_piano_part(string file)
    {
        string path = Write(file, Fixture(file));
        var record = MidiImporter.Import(new ImportRequest(path, "M1", "T", "A", true, _dir), out var imported);
        var bundle = new AssetBundleFile("M1", Bundles.Open(Path.Combine(_dir, ContentPaths.SongBundle(true, "M1"))));
        // a hand with nothing to play is not offered (the violin of the band without a piano plays above middle C)
        bool leftPlays = imported.Song.Accompaniment.Count > 0;
        // The first level belongs to the left-hand chart and must be above zero exactly when that
        // hand has notes. Without them the "el" chart is not loaded below, and an empty set stands
        // in so the subset checks still run.
        Assert.Equal(leftPlays, record.Levels[0] > 0);
        var charts = PianoCodes.Where(c => leftPlays || c != "el").ToDictionary(c => c, c => Chart(bundle, c));
        charts.TryAdd("el", []);

        // every note the chosen tracks strike, chords included (a key struck twice at once is one note)
        var piano = imported.Hands.Piano.SelectMany(p => p.Notes).Select(n => (n.Key, n.Start)).Distinct().Count();
        // In the named file the right hand strikes 16 + 1 notes and the left 4 × 3, so the hard
        // chart must hold 29.
        Assert.Equal(piano, charts["h"].Count);
        // Assert.Subset takes the larger set first. The chain is e within n within h, while each
        // one-hand chart is held only against that hand's notes in h.
        Assert.Subset(charts["n"], charts["e"]);
        Assert.Subset(charts["h"], charts["n"]);
        Assert.Subset(charts["h"].Where(n => n.Hand == 1).ToHashSet(), charts["el"]);
        Assert.Subset(charts["h"].Where(n => n.Hand == 0).ToHashSet(), charts["er"]);
        // "el" is left out because it may rightly be empty.
        Assert.All(new[] { "er", "e", "n" }, c => Assert.NotEmpty(charts[c]));
    }

    static readonly string[] PianoCodes = ["el", "er", "e", "n", "h"];

    [Fact]
    public void Tempo_changes_time_signatures_running_status_and_overlapping_notes_land_at_their_times()
    {
        MidiImporter.Import(new ImportRequest(Write("tempo", MidiFixtures.TempoChanges()), "M2", "T", "A", true, _dir));
        var bundle = new AssetBundleFile("M2", Bundles.Open(Path.Combine(_dir, ContentPaths.SongBundle(true, "M2"))));
        // Chart keys are MIDI keys less 20, so C4 (60) is expected as 40. The second E4 falls 2.5
        // quarters into the first bar, at 3 + 2.5 × 0.5 = 4.25 s. Both sides are sorted before
        // comparison because a set has no order.
        var hard = Chart(bundle, "h");
        // Chart returns only notes and disposes its parser, so the bar lines need a second one
        // that is still open when they are read.
        using (var parser = new GameParser(true))
        {
            Assert.True(parser.Chart(bundle.Bundle.LoadText("M2_h.txt")!));
            // bar lines: a 4/4 bar of 2 s, then a 3/4 bar at 60 bpm of 3 s
            Assert.Equal([5.0f, 8.0f], parser.GM.playMusicSelect.jointTickTime);
        }
        // a second of lead-in and a 4/4 count-in bar at 120 bpm; after bar 1 a quarter takes a second
        Assert.Equal(
            new[] { (60, 3.0f, 0), (62, 3.5f, 0), (64, 4.0f, 0), (64, 4.25f, 0), (65, 5.0f, 0), (67, 6.0f, 0), (48, 3.0f, 1), (43, 5.0f, 1) }
                .Select(n => (n.Item1 - 20, n.Item2, n.Item3)).Order(),
            hard.Order());
    }

    [Fact]
    public void The_accompaniment_plays_the_band_and_the_second_track_the_hands()
    {
        MidiImporter.Import(new ImportRequest(Write("named", MidiFixtures.NamedHands()), "M3", "T", "A", true, _dir));
        string path = Path.Combine(_dir, ContentPaths.SongBundle(true, "M3"));
        // The plain entry holds the accompaniment and the "_v" entry the chosen hands. Bar 4 runs
        // from 9 to 11 s, and measuring from 9.2 s skips its first moments.
        var band = Ogg.Decode(Bundles.Raw(path, "M3.ogg"));
        var hands = Ogg.Decode(Bundles.Raw(path, "M3_v.ogg"));
        // bars of 2 s from 3 s on: the band plays bars 1 and 2, bar 4 is the piano alone
        double playing = Rms(band, 3, 7), alone = Rms(band, 9.2, 11);
        // The floor comes first so that a silent render is reported as such, before the ratio
        // below compares the two passages.
        Assert.True(playing > 0.02, $"the band is silent ({playing:0.0000})");
        Assert.True(alone < playing / 50, $"the band sounds in the piano's bar ({alone:0.0000} against {playing:0.0000})");
        Assert.True(Rms(hands, 9.2, 11) > 0.01, "the hands are not heard");
    }

    [Fact]
    public void Percussion_no_pad_plays_is_still_heard_in_the_accompaniment()
    {
        // The thresholds below rely on soundfont rendering, so a machine without one fails here
        // with the package to install, not later with a puzzling level.
        Assert.True(QVPlay.Content.Audio.MusicRenderer.Default.UsesSoundFont, "no General MIDI soundfont installed (apt package timgm6mb-soundfont)");
        var piano = new SmfTrack().Name("Piano").Programme(1, 1);
        for (int i = 0; i < 16; i++) piano.Note(i * SmfTrack.Quarter, 1, 60 + i % 5, SmfTrack.Quarter - 40);
        var kit = new SmfTrack().Name("Kit");
        // a cowbell in the third bar: no pad charts it, but the band has it
        for (int i = 0; i < 4; i++) kit.Note(2 * SmfTrack.Bar + i * SmfTrack.Quarter, 10, 56, 40, 120);
        MidiImporter.Import(new ImportRequest(Write("cowbell", SmfTrack.File(SmfTrack.Conductor(), piano, kit)), "M5", "T", "A", true, _dir));
        var band = Ogg.Decode(Bundles.Raw(Path.Combine(_dir, ContentPaths.SongBundle(true, "M5")), "M5.ogg"));
        // bars of 2 s from 3 s on
        double cowbell = Rms(band, 7, 9), before = Rms(band, 5.2, 6.9);
        // Both conditions are needed: with silence in the bar before, the ratio alone would accept
        // the faintest noise, and the floor alone would accept sound that was there already.
        Assert.True(cowbell > 0.01 && cowbell > 20 * before, $"cowbell {cowbell:0.0000}, the bar before {before:0.0000}");
    }

    [Fact]
    public void The_file_is_played_with_its_volume_changes_and_the_part_with_its_pedal()
    {
        Assert.True(QVPlay.Content.Audio.MusicRenderer.Default.UsesSoundFont, "no General MIDI soundfont installed (apt package timgm6mb-soundfont)");
        // The id names both the MIDI file and the bundle, so each call needs its own or it would
        // overwrite an earlier import.
        Ogg.Clip Track(string id, bool pedal, string entry)
        {
            MidiImporter.Import(new ImportRequest(Write(id, MidiFixtures.VolumeAndPedal(pedal)), id, "T", "A", true, _dir));
            return Ogg.Decode(Bundles.Raw(Path.Combine(_dir, ContentPaths.SongBundle(true, id)), id + entry));
        }
        // bars of 2 s from 3 s on: the strings' volume goes to nothing at bar 3
        var band = Track("V1", true, ".ogg");
        // The volume drops two bars in, at 3 + 4 = 7 s. The loud window ends before that, and the
        // faded one starts half a second after it to let the sound die away.
        double loud = Rms(band, 4, 6.5), faded = Rms(band, 7.5, 11);
        Assert.True(faded < loud / 30, $"the strings after their volume went to nothing {faded:0.0000}, before {loud:0.0000}");
        // between the piano's short notes (an eighth long, a half note apart) the pedal keeps them sounding
        double Gaps(Ogg.Clip c) => Enumerable.Range(0, 6).Average(i => Rms(c, 3.6 + i, 3.95 + i));
        // Notes start every second from 3 s and last Q / 4, or 0.125 s. Each window covers 0.6 to
        // 0.95 s after a strike, well past the release and before the next note. The two imports
        // differ only in the pedal event.
        double held = Gaps(Track("V2", true, "_v.ogg")), dry = Gaps(Track("V3", false, "_v.ogg"));
        Assert.True(held > 2 * dry, $"with the pedal {held:0.0000}, without {dry:0.0000}");
    }

    /// <summary>
    /// Root mean square over all channels together, with times in seconds from the start of the
    /// clip. The window must lie inside the clip, or AsSpan throws, and must not be empty, or the
    /// division gives NaN.
    /// </summary>
    static double Rms(Ogg.Clip clip, double from, double to)
    {
        // Seconds are cut to whole frames before multiplying by the channel count, so the slice
        // starts on a frame boundary in the interleaved samples.
        var s = clip.Samples.AsSpan((int)(from * clip.Rate) * clip.Channels, (int)((to - from) * clip.Rate) * clip.Channels);
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void List_tracks_shows_each_track_and_the_chosen_hands()
    {
        var (code, output, _) = Run("import-midi", Write("named", MidiFixtures.NamedHands()), "--list-tracks");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        // Notes are counted per strike: 16 melody notes and one chord note make 17. The range runs
        // from key 67 (G4) to 84 (C6), and programmes are shown from 1.
        Assert.Matches(@"^\s+1\s+Piano RH\s+1\s+1 \(piano\)\s+17\s+G4-C6$", lines[1]);
        Assert.Matches(@"^\s+3\s+Guitar\s+3\s+26 \(guitar\)\s+24\s+E4-B4$", lines[3]);
        Assert.Matches(@"^\s+5\s+Drums\s+10\s+drums\s+16\s+", lines[5]);
        Assert.Equal("right hand: track 1", lines[6]);
        Assert.Equal("left hand:  track 2", lines[7]);
    }

    [Theory]
    [InlineData("truncated", "is truncated")]
    [InlineData("text", "is not a standard MIDI file")]
    public void A_broken_file_gives_one_error_line_and_writes_nothing(string kind, string message)
    {
        var whole = MidiFixtures.NamedHands();
        // Half the file keeps its MThd header, so it is recognised as MIDI and fails for its
        // length, whereas the text fails on its first bytes.
        string path = Write(kind, kind == "text" ? "not a midi file"u8.ToArray() : whole[..(whole.Length / 2)]);
        // The test never creates this folder, so its absence afterwards shows that the command
        // stopped before writing output.
        string output = Path.Combine(_dir, "out");
        var (code, stdout, stderr) = Run("import-midi", path, "--id", "X1", "--title", "T", "--artist", "A", "--out", output);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        Assert.False(Directory.Exists(output));
    }

    /// <summary>The content builder as an operator runs it.</summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        // Redirecting the streams requires UseShellExecute to be false. ArgumentList passes each
        // argument whole, so paths with spaces need no quoting.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QVPlay.Content.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang both processes once the unread pipe filled
        // up.
        var err = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, err.Result);
    }
}
