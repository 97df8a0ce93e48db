namespace QVPlay.Content.Midi;

/// <summary>A sounding note of a MIDI file, in ticks.</summary>
public sealed record TickNote(long Start, long End, int Key, int Velocity);

/// <summary>
/// The notes one track plays on one channel: what a teacher picks a hand from. Numbered from 1 in file order;
/// a track that plays on several channels (a type-0 file) gives one part per channel.
/// </summary>
public sealed record MidiPart(int Number, int Track, string Name, int Channel, int? Programme, IReadOnlyList<TickNote> Notes)
{
    public bool IsDrums => Channel == 10 || PlaysKit;
    /// <summary>A drum part off channel 10, known by the keys it strikes (<see cref="KitKeys"/>).</summary>
    public bool PlaysKit { get; init; }
    /// <summary>General MIDI programmes 1 to 8 are the pianos; a channel never given one plays programme 1.</summary>
    public bool IsPianoProgramme => !IsDrums && (Programme ?? 1) is >= 1 and <= 8;
    public int NotesInPianoRange => Notes.Count(n => n.Key is >= 21 and <= 108);
    public double AverageKey => Notes.Count == 0 ? 0 : Notes.Average(n => n.Key);
}

/// <summary>
/// A channel message other than a note (controller, programme change, pitch bend, channel pressure) as written:
/// <paramref name="Channel"/> 1 to 16, <paramref name="Command"/> the status nibble (0xB0, 0xC0, 0xD0, 0xE0).
/// </summary>
public sealed record ChannelEvent(long Tick, int Channel, int Command, int Data1, int Data2);

/// <summary>A file's parts with the timing every part shares: tempo and time-signature changes, sorted by tick.</summary>
public sealed record MidiParts(
    IReadOnlyList<MidiPart> Parts,
    int TicksPerQuarter,
    IReadOnlyList<(long Tick, double SecondsPerQuarter)> Tempos,
    IReadOnlyList<(long Tick, double Quarters)> BarLengths,
    IReadOnlyList<(long Tick, string Text)> Lyrics)
{
    /// <summary>Every channel message that is not a note, of every track, in time order: what shapes the sound.</summary>
    public IReadOnlyList<ChannelEvent> ChannelEvents { get; init; } = [];

    /// <summary>Seconds per quarter from <paramref name="tick"/> on (120 bpm before the first tempo event).</summary>
    public double SecondsPerQuarterAt(long tick) => Tempos.LastOrDefault(t => t.Tick <= tick, (0, 0.5)).SecondsPerQuarter;

    /// <summary>Seconds from the file's start to <paramref name="tick"/>, through every tempo change.</summary>
    public double SecondsAt(long tick)
    {
        double seconds = 0, spq = 0.5;
        long at = 0;
        foreach (var (changeTick, secondsPerQuarter) in Tempos)
        {
            if (changeTick >= tick) break;
            seconds += (changeTick - at) * spq / TicksPerQuarter;
            (at, spq) = (changeTick, secondsPerQuarter);
        }
        return seconds + (tick - at) * spq / TicksPerQuarter;
    }

    /// <summary>
    /// Where each bar starts, in ticks, up to the first bar line at or after <paramref name="end"/>. A new time
    /// signature starts a new bar where it stands (files place it on a bar line).
    /// </summary>
    public List<long> BarStarts(long end)
    {
        var starts = new List<long>();
        long at = 0;
        while (true)
        {
            starts.Add(at);
            if (at >= end) return starts;
            double quarters = BarLengths.LastOrDefault(b => b.Tick <= at, (0, 4.0)).Quarters;
            long next = at + Math.Max(1, (long)Math.Round(quarters * TicksPerQuarter));
            // a signature that comes mid-bar cuts the bar short there
            long change = BarLengths.Where(b => b.Tick > at && b.Tick < next).Select(b => b.Tick).DefaultIfEmpty(next).Min();
            at = change;
        }
    }
}
