namespace QVPlay.Content.Midi;

/// <summary>A sounding note of a MIDI file, in ticks.</summary>
public sealed record TickNote(long Start, long End, int Key, int Velocity);

/// <summary>
/// The notes one track plays on one channel: what a teacher picks a hand from. Numbered from 1 in file order;
/// a track that plays on several channels (a type-0 file) gives one part per channel.
/// </summary>
public sealed record MidiPart(int Number, int Track, string Name, int Channel, int? Programme, IReadOnlyList<TickNote> Notes)
{
    public bool IsDrums => Channel == 10;
    /// <summary>General MIDI programmes 1 to 8 are the pianos; a channel never given one plays programme 1.</summary>
    public bool IsPianoProgramme => !IsDrums && (Programme ?? 1) is >= 1 and <= 8;
    public int NotesInPianoRange => Notes.Count(n => n.Key is >= 21 and <= 108);
    public double AverageKey => Notes.Count == 0 ? 0 : Notes.Average(n => n.Key);
}

/// <summary>A file's parts with the timing every part shares.</summary>
public sealed record MidiParts(IReadOnlyList<MidiPart> Parts, TempoMap Tempo, int QuartersPerBar, IReadOnlyList<(long Tick, string Text)> Lyrics);

/// <summary>Ticks to seconds through every tempo change of the file.</summary>
public sealed class TempoMap(int ticksPerQuarter, IReadOnlyList<(long Tick, int MicrosecondsPerQuarter)> changes)
{
    readonly List<(long Tick, double Seconds, double SecondsPerTick)> _segments = Segments(ticksPerQuarter, changes);

    static List<(long, double, double)> Segments(int tpq, IReadOnlyList<(long Tick, int Us)> changes)
    {
        var list = new List<(long, double, double)> { (0, 0, 0.5 / tpq) };
        foreach (var (tick, us) in changes.OrderBy(c => c.Tick))
        {
            var (at, seconds, perTick) = list[^1];
            double start = seconds + (tick - at) * perTick;
            if (tick == at) list[^1] = (tick, start, us / 1e6 / tpq);
            else list.Add((tick, start, us / 1e6 / tpq));
        }
        return list;
    }

    /// <summary>Seconds per quarter note at the start: the grid the song's beats are counted on.</summary>
    public double FirstSecondsPerQuarter => _segments[0].SecondsPerTick * ticksPerQuarter;

    public double Seconds(long tick)
    {
        var s = _segments[0];
        foreach (var segment in _segments)
        {
            if (segment.Tick > tick) break;
            s = segment;
        }
        return s.Seconds + (tick - s.Tick) * s.SecondsPerTick;
    }
}
