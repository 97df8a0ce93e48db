using QVPlay.Content.Audio;
using QVPlay.Content.Music;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Midi;

/// <summary>A pitched note of the band, the instrument it is heard on and the file's channel it is written on (1 to 16).</summary>
public sealed record BandNote(MusicNote Note, Instrument Instrument, int Channel = 1);

/// <summary>A channel message of the file at its beat of the song (before beat 0: set-up before the music).</summary>
public sealed record SongControl(double Beat, ChannelEvent Event);

/// <summary>A hit of the band's drums, on its General MIDI percussion key.</summary>
public sealed record PercussionHit(double Beat, int Key, int Velocity);

/// <summary>
/// An imported song: the composition the charts come from (the right hand as the melody, the left hand as the
/// accompaniment, the drums of channel 10) and everything else the band plays, which only the accompaniment sounds.
/// </summary>
public sealed record MidiSong(Composition Song, HandChoice Hands, IReadOnlyList<BandNote> Band, IReadOnlyList<PercussionHit> BandDrums)
{
    /// <summary>Every controller, programme change, pressure and pitch bend of the file, in time order.</summary>
    public IReadOnlyList<SongControl> Controls { get; init; } = [];

    /// <summary>The file channels (1 to 16) the piano part is written on: their sustain pedal is the student's.</summary>
    public IReadOnlySet<int> PianoChannels { get; init; } = new HashSet<int>();

    /// <summary>
    /// The piano flavour charts the chosen hands; the drum flavour charts the drums (channel 10, or a part that plays
    /// like a kit) and hears every pitched part and every hit it does not chart.
    /// </summary>
    public static MidiSong From(MidiParts file, bool piano, HandRequest request)
    {
        var hands = piano ? HandChoice.For(file.Parts, request) : new HandChoice([], [], [], "the drums");
        double tpq = file.TicksPerQuarter;
        // beats are quarter notes as written; the tempo map turns them into seconds
        double Beat(long tick) => tick / tpq;
        MusicNote Note(TickNote n, bool left) => new(Beat(n.Start), Math.Max(0.05, Beat(n.End) - Beat(n.Start)), n.Key, n.Velocity, left);

        var pianoParts = hands.Piano.ToHashSet();
        var (rightTicks, leftTicks) = HandSpan.Balance(hands.RightNotes.ToList(), hands.LeftNotes.ToList(), file.TicksPerQuarter / 16);
        (rightTicks, leftTicks) = SharedKeys.OneNoteEach(file, rightTicks, leftTicks);
        var right = rightTicks.Select(n => Note(n, false) with { Midi = OnKeyboard(n.Key) }).ToList();
        var left = leftTicks.Select(n => Note(n, true) with { Midi = OnKeyboard(n.Key) }).ToList();
        // a drum song charts the parts the player chose, else those that play like drums; other percussion is heard
        List<MidiPart> kit = piano ? [] : request.Drums.Count > 0 ? file.Parts.Where(p => request.Drums.Contains(p.Number)).ToList() : file.Parts.Where(p => p.IsDrums).ToList();
        var percussionParts = file.Parts.Where(p => p.IsDrums || kit.Contains(p)).ToList();
        var percussion = percussionParts.SelectMany(p => p.Notes).ToList();
        // the chart takes the hits a pad plays, a roll's first; the accompaniment hears every other one
        var (charted, heardKit) = DrumRolls.Thin(file, [.. kit.SelectMany(p => p.Notes)], GeneralMidi.PadOf);
        var heardOnly = heardKit.Concat(percussionParts.Except(kit).SelectMany(p => p.Notes)).ToList();
        var drums = charted.Select(n => new DrumHit(Beat(n.Start), GeneralMidi.PadOf(n.Key), n.Velocity)).ToList();
        var band = file.Parts.Where(p => !percussionParts.Contains(p) && !pianoParts.Contains(p))
            .SelectMany(p => p.Notes.Select(n => new BandNote(Note(n, true), Instrument.ForProgramme(p.Programme), p.Channel))).ToList();
        if (right.Count + left.Count == 0 && (piano || drums.Count == 0))
            throw new InvalidDataException(piano ? "the MIDI file holds no notes for the piano" : "the MIDI file holds no drums (nothing on channel 10, and no track plays like a kit)");

        // the song starts at the bar of its first note, so a long silent lead-in is not charted
        // (the band's intro included: the student hears it)
        var heard = right.Concat(left).Concat(band.Select(b => b.Note)).Select(n => (Start: n.Beat, End: n.Beat + n.Beats))
            .Concat(percussion.Select(d => (Start: Beat(d.Start), End: Beat(d.Start) + 1))).ToList();
        // ten minutes at a brisk 300 bpm; beyond that a stray note-off would only make a long silence
        if (heard.Max(h => h.End) > 3000) throw new ArgumentException("the song is longer than ten minutes");
        var barStarts = file.BarStarts((long)Math.Ceiling(heard.Max(h => h.End) * tpq - 1e-6));
        long firstTick = (long)Math.Round(heard.Min(h => h.Start) * tpq);
        int firstBar = barStarts.FindLastIndex(t => t <= firstTick);
        long shiftTick = barStarts[firstBar];
        double shift = Beat(shiftTick);
        var barLines = barStarts.Skip(firstBar).Select(t => Beat(t) - shift).ToList();
        double spq = file.SecondsPerQuarterAt(shiftTick);
        int bpb = Math.Max(1, (int)Math.Round(barLines.Count > 1 ? barLines[1] : 4));
        MusicNote S(MusicNote n) => n with { Beat = n.Beat - shift };
        var shiftedDrums = drums.Select(d => d with { Beat = d.Beat - shift }).OrderBy(d => d.Beat).ToList();
        var shiftedBand = band.Select(b => b with { Note = S(b.Note) }).OrderBy(b => b.Note.Beat).ToList();
        var song = new Composition
        {
            Bpm = 60 / spq,
            BeatsPerBar = bpb,
            Bars = Math.Max(1, barLines.Count - 1),
            BarLines = barLines,
            TempoChanges = file.Tempos.Where(t => t.Tick > shiftTick).Select(t => new TempoChange(Beat(t.Tick) - shift, t.SecondsPerQuarter)).ToList(),
            // a second of silence, then one count-in bar
            StartSeconds = 1.0 + bpb * spq,
            Melody = right.Select(S).OrderBy(n => n.Beat).ThenBy(n => n.Midi).ToList(),
            Accompaniment = left.Select(S).OrderBy(n => n.Beat).ThenBy(n => n.Midi).ToList(),
            Harmony = shiftedBand.Select(b => b.Note).ToList(),
            Drums = shiftedDrums,
            Lyrics = Lyrics(file, Beat, shift, bpb),
        };
        var bandDrums = heardOnly.Select(n => new PercussionHit(Beat(n.Start) - shift, n.Key, n.Velocity)).OrderBy(h => h.Beat).ToList();
        return new MidiSong(song, hands, shiftedBand, bandDrums)
        {
            Controls = file.ChannelEvents.Select(e => new SongControl(Beat(e.Tick) - shift, e)).ToList(),
            PianoChannels = pianoParts.Select(p => p.Channel).ToHashSet(),
        };
    }

    /// <summary>A note beyond the 88 keys is played an octave (or more) nearer.</summary>
    static int OnKeyboard(int key)
    {
        while (key < 21) key += 12;
        while (key > 108) key -= 12;
        return key;
    }

    /// <summary>Lyric events, gathered into one line per two bars.</summary>
    static List<Syllable> Lyrics(MidiParts file, Func<long, double> beat, double shift, int bpb)
    {
        var words = file.Lyrics
            .Select(l => (Beat: beat(l.Tick) - shift, Text: l.Text.Replace('|', ' ').Replace('\r', ' ').Replace('\n', ' ').Trim()))
            .Where(w => w.Beat >= 0 && w.Text.Length > 0).OrderBy(w => w.Beat).ToList();
        return words.GroupBy(w => (int)(w.Beat / (2 * bpb)))
            .Select(g => new Syllable(g.First().Beat, string.Join(" ", g.Select(w => w.Text)))).ToList();
    }
}
