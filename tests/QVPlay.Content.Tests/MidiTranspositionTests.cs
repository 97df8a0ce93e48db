/*
 * Transposes a small four-track MIDI file and compares the result with the untransposed one. Song
 * reads the file, applies the shift and only then chooses the hands, so charts, band and score are
 * all derived from the moved notes. The tests compare notes and key signatures directly, find the
 * sounding pitch in the rendered audio, and check how transposed imports are listed in the
 * catalogue.
 */
using QVPlay.Content.Audio;
using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Engraving;
using QVPlay.Content.Midi;
using QVPlay.Testing.Audio;

namespace QVPlay.Content.Tests;

/// <summary>An imported file made in another key: charts, band, guide track and written key move; the drums stay.</summary>
public sealed class MidiTranspositionTests : IDisposable
{
    const int Q = SmfTrack.Quarter, Bar = SmfTrack.Bar;
    /// <summary>
    /// The audio test listens for these two pitches, so WriteFile has to keep them sounding through
    /// bars 3 and 4.
    /// </summary>
    const int HeldKey = 72, BandKey = 57;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvtranspose-" + Guid.NewGuid().ToString("N"));

    public MidiTranspositionTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// C major: a scale up to the top key in the right hand over C in the left (bars 1 and 2), then the right hand
    /// holds C5 over the strings' A3 (bars 3 and 4); a kick on every beat.
    /// </summary>
    string WriteFile()
    {
        var rh = new SmfTrack().Name("Piano RH").Programme(1, 1);
        // The last key, 108, is the top of the 88 keys, so any shift upwards pushes it off the
        // keyboard and tests the octave fold.
        int[] scale = [72, 74, 76, 77, 79, 81, 83, 108];
        for (int i = 0; i < 8; i++) rh.Note(i * Q, 1, scale[i], Q - 40);
        // One long note, so that a whole second of steady pitch can be measured.
        rh.Note(2 * Bar, 1, HeldKey, 2 * Bar - 40);
        var lh = new SmfTrack().Name("Piano LH").Programme(2, 1).Note(0, 2, 48, Bar - 40).Note(Bar, 2, 48, Bar - 40);
        var strings = new SmfTrack().Name("Strings").Programme(3, 49).Note(2 * Bar, 3, BandKey, 2 * Bar - 40);
        var drums = new SmfTrack().Name("Drums");
        for (int beat = 0; beat < 16; beat++) drums.Note(beat * Q, 10, 36, 60);
        string path = Path.Combine(_dir, "Study in C.mid");
        File.WriteAllBytes(path, SmfTrack.File(SmfTrack.Conductor(), rh, lh, strings, drums));
        return path;
    }

    /// <summary>
    /// Reads the file afresh on each call. A shift of 0 takes the same path, which makes it a fair
    /// baseline for the moved song.
    /// </summary>
    static MidiSong Song(string path, int semitones, bool piano = true) =>
        MidiSong.From(Transposition.Apply(MidiReader.Read(path), semitones), piano, HandRequest.Choose);

    [Theory]
    [InlineData(2, 2)]    // D major
    [InlineData(-3, 3)]   // A major
    [InlineData(5, -1)]   // F major
    [InlineData(6, -6)]   // G flat major
    [InlineData(-6, -6)]
    public void Charts_band_and_written_key_move_and_the_drums_stay(int semitones, int fifths)
    {
        string path = WriteFile();
        MidiSong original = Song(path, 0), moved = Song(path, semitones);

        // every key moves, the top one an octave down again when it leaves the keyboard
        static int OnKeyboard(int key) => key > 108 ? key - 12 : key < 21 ? key + 12 : key;
        var hard = SongBuilder.Charts(original.Song, true).Single(c => c.Code == "h");
        var movedHard = SongBuilder.Charts(moved.Song, true).Single(c => c.Code == "h");
        // Track is the MIDI key minus 20, so 20 is added back before the shift and the fold. Up 2,
        // the top key goes 108, 110, 98 and ends as track 78; down 3 it is 105 and stays there.
        // Hand and time must be unchanged, since whole notes are compared.
        Assert.Equal(hard.Notes.Select(n => n with { Track = OnKeyboard(n.Track + 20 + semitones) - 20 }), movedHard.Notes);
        // Band notes are not folded, because they need not fit the keyboard.
        Assert.Equal(original.Band.Select(b => b.Note.Midi + semitones), moved.Band.Select(b => b.Note.Midi));
        Assert.Equal(original.BandDrums, moved.BandDrums);
        // Imported as a drum song, the same file must give the same drum chart in every key.
        Assert.Equal(Song(path, 0, piano: false).Song.Drums, Song(path, semitones, piano: false).Song.Drums);

        Assert.Equal(0, ScoreWriter.Write(original.Song, hard, true).Key.Fifths);
        // Fifths count sharps as positive and flats as negative. Six semitones up and six down
        // reach the same key, and both are written with six flats.
        Assert.Equal(fifths, ScoreWriter.Write(moved.Song, movedHard, true).Key.Fifths);
    }

    [Fact]
    public void More_than_half_an_octave_is_refused()
    {
        var file = MidiReader.Read(WriteFile());
        // Seven is the first step outside the range; the theory above covers 6 and -6.
        Assert.Throws<ArgumentException>(() => Transposition.Apply(file, 7));
        Assert.Throws<ArgumentException>(() => Transposition.Apply(file, -7));
    }

    [Theory]
    [InlineData(-4)]
    [InlineData(3)]
    public void The_guide_track_and_the_band_sound_in_the_new_key(int semitones)
    {
        var song = Song(WriteFile(), semitones);
        // Beat 8 is the start of bar 3, where both long notes begin. The extra 0.3 s skips their
        // attack.
        double from = song.Song.ToSeconds(8) + 0.3;
        // of the semitones around the file's note, the one sounding strongest is the one chosen
        Assert.Equal(semitones, StrongestStep(ImportAudio.Part(song, true, 1).Mixdown(), from, HeldKey));
        Assert.Equal(semitones, StrongestStep(ImportAudio.Accompaniment(song, 1).Mixdown(), from, BandKey));
    }

    /// <summary>
    /// Returns the shift, in semitones from key, whose pitch carries the most power in the second
    /// after from.
    /// </summary>
    static int StrongestStep(Pcm pcm, double from, int key)
    {
        var mono = pcm.Channels == 1 ? pcm.Samples : PcmAnalysis.Left(pcm.Samples);
        // The window is one second long, so the audio must last at least that far beyond from or
        // AsSpan throws.
        var window = mono.AsSpan((int)(from * pcm.SampleRate), pcm.SampleRate);
        // Equal temperament with key 69 at 440 Hz: key 57 is 220 Hz, and three steps up it is
        // about 261.6 Hz.
        double Power(int step, ReadOnlySpan<float> w) => PcmAnalysis.PowerAt(w, 440 * Math.Pow(2, (key + step - 69) / 12.0), pcm.SampleRate);
        int best = 0;
        // The search goes one semitone beyond the largest shift allowed on either side. On equal
        // power the earlier candidate stays.
        for (int step = -7; step <= 7; step++)
            if (Power(step, window) > Power(best, window)) best = step;
        return best;
    }

    [Fact]
    public void Each_key_chosen_is_an_entry_of_its_own()
    {
        string path = WriteFile();
        var today = new DateOnly(2027, 1, 1);
        // The shift of 2 comes twice on purpose: the repeat must raise that entry's version to 2
        // and leave the others at 1.
        foreach (int semitones in new[] { 0, 2, -3, 2 }) MySongImport.Import(path, _dir, true, today, semitones: semitones);

        string id = MySongImport.IdFor(File.ReadAllBytes(path));
        var rows = StoreFiles.Read<List<SongRecord>>(_dir, "catalogue.piano.json")!;
        // The untransposed entry has the plain id, and the others add a suffix to it. They are
        // listed as 0, -3, +2 although they were imported as 0, 2, -3.
        Assert.Equal([(id, "Study in C", 1), (id + "_down3", "Study in C (-3)", 1), (id + "_up2", "Study in C (+2)", 2)],
            rows.Select(r => (r.Id, r.Title, r.Ver)));
        Assert.All(rows, r => Assert.True(File.Exists(Path.Combine(_dir, ContentPaths.SongBundle(true, r.Id))), r.Id));
    }
}
