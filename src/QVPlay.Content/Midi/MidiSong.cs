using NAudio.Midi;
using QVPlay.Content.Music;

namespace QVPlay.Content.Midi;

/// <summary>
/// Reads a standard MIDI file into a composition: the two pitched tracks with the most notes become the
/// right and left hand (higher average pitch on the right; one track is split at middle C), any further
/// pitched tracks become the backing harmony, and channel 10 becomes the drum part.
/// </summary>
public static class MidiSong
{
    /// <summary>General MIDI percussion notes to drum tracks 1-9.</summary>
    static readonly Dictionary<int, int> DrumMap = new()
    {
        [29] = 1,
        [49] = 1,
        [55] = 1,
        [57] = 1,
        [42] = 2,
        [44] = 2,
        [46] = 3,
        [31] = 4,
        [34] = 4,
        [37] = 4,
        [38] = 4,
        [40] = 4,
        [33] = 5,
        [35] = 5,
        [36] = 5,
        [48] = 6,
        [50] = 6,
        [45] = 7,
        [47] = 7,
        [41] = 8,
        [43] = 8,
        [51] = 9,
        [52] = 9,
        [53] = 9,
        [59] = 9,
    };

    /// <summary>Lyric events, gathered into one line per two bars.</summary>
    static List<Syllable> Lyrics(MidiFile midi, Func<long, double> beat, double shift, int bpb)
    {
        var words = midi.Events.SelectMany(t => t).OfType<TextEvent>()
            .Where(e => e.MetaEventType == MetaEventType.Lyric && e.Text.Trim().Length > 0)
            .Select(e => (Beat: beat(e.AbsoluteTime) - shift, Text: e.Text.Replace('|', ' ').Replace('\r', ' ').Replace('\n', ' ').Trim()))
            .Where(w => w.Beat >= 0).OrderBy(w => w.Beat).ToList();
        return words.GroupBy(w => (int)(w.Beat / (2 * bpb)))
            .Select(g => new Syllable(g.First().Beat, string.Join(" ", g.Select(w => w.Text)))).ToList();
    }

    public static Composition Read(string path) => Read(new MidiFile(path, strictChecking: false));

    public static Composition Read(MidiFile midi)
    {
        int tpq = midi.DeltaTicksPerQuarterNote;
        var tempos = midi.Events.SelectMany(t => t).OfType<TempoEvent>().OrderBy(e => e.AbsoluteTime).ToList();
        double firstSpb = tempos.Count > 0 ? tempos[0].MicrosecondsPerQuarterNote / 1e6 : 0.5;
        int bpb = midi.Events.SelectMany(t => t).OfType<TimeSignatureEvent>().FirstOrDefault()?.Numerator ?? 4;
        if (bpb is < 2 or > 12) bpb = 4;

        // tempo changes are folded in: times go to seconds through the tempo map, then to beats at the first tempo
        double Beat(long tick)
        {
            double seconds = 0, spb = firstSpb;
            long at = 0;
            foreach (var t in tempos)
            {
                if (t.AbsoluteTime >= tick) break;
                seconds += (t.AbsoluteTime - at) / (double)tpq * spb;
                at = t.AbsoluteTime;
                spb = t.MicrosecondsPerQuarterNote / 1e6;
            }
            seconds += (tick - at) / (double)tpq * spb;
            return seconds / firstSpb;
        }

        var pitched = new List<List<MusicNote>>();
        var drums = new List<DrumHit>();
        foreach (var track in midi.Events)
        {
            var notes = new List<MusicNote>();
            foreach (var on in track.OfType<NoteOnEvent>().Where(e => e.Velocity > 0 && e.OffEvent is not null))
            {
                double start = Beat(on.AbsoluteTime), end = Beat(on.OffEvent!.AbsoluteTime);
                if (on.Channel == 10)
                {
                    if (DrumMap.TryGetValue(on.NoteNumber, out int pad)) drums.Add(new(start, pad, on.Velocity));
                }
                else if (on.NoteNumber is >= 21 and <= 108)
                    notes.Add(new(start, Math.Max(0.05, end - start), on.NoteNumber, on.Velocity, false));
            }
            if (notes.Count > 0) pitched.Add(notes);
        }
        if (pitched.Count == 0 && drums.Count == 0) throw new InvalidDataException("the MIDI file holds no notes");

        var byCount = pitched.OrderByDescending(t => t.Count).ToList();
        List<MusicNote> right, left;
        if (byCount.Count >= 2)
        {
            var pair = byCount.Take(2).OrderByDescending(t => t.Average(n => n.Midi)).ToList();
            right = pair[0]; left = pair[1].Select(n => n with { LeftHand = true }).ToList();
        }
        else
        {
            var only = byCount.FirstOrDefault() ?? [];
            right = only.Where(n => n.Midi >= 60).ToList();
            left = only.Where(n => n.Midi < 60).Select(n => n with { LeftHand = true }).ToList();
        }
        var backing = byCount.Skip(2).SelectMany(t => t).Select(n => n with { LeftHand = true }).ToList();

        // the song starts at the first note's bar, so a long silent lead-in is not charted
        double first = right.Concat(left).Select(n => n.Beat).Concat(drums.Select(d => d.Beat)).DefaultIfEmpty(0).Min();
        double shift = Math.Floor(first / bpb) * bpb;
        double last = right.Concat(left).Concat(backing).Select(n => n.Beat + n.Beats).Concat(drums.Select(d => d.Beat + 1)).Max() - shift;
        int bars = Math.Max(1, (int)Math.Ceiling(last / bpb - 1e-9));
        MusicNote S(MusicNote n) => n with { Beat = n.Beat - shift };
        return new Composition
        {
            Bpm = 60 / firstSpb,
            BeatsPerBar = bpb,
            Bars = bars,
            StartSeconds = 1.0 + bpb * firstSpb,
            Melody = right.Select(S).OrderBy(n => n.Beat).ToList(),
            Accompaniment = left.Select(S).OrderBy(n => n.Beat).ToList(),
            Harmony = backing.Select(S).OrderBy(n => n.Beat).ToList(),
            Drums = drums.Select(d => d with { Beat = d.Beat - shift }).OrderBy(d => d.Beat).ToList(),
            Lyrics = Lyrics(midi, Beat, shift, bpb),
        };
    }
}
