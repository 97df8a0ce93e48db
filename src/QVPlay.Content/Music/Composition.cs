namespace QVPlay.Content.Music;

/// <summary>A pitched note; times in beats from the first bar.</summary>
public sealed record MusicNote(double Beat, double Beats, int Midi, int Velocity, bool LeftHand);

/// <summary>A drum hit on a pad track (1 crash, 2 hi-hat, 3 open hi-hat, 4 snare, 5 kick, 6-8 toms, 9 ride).</summary>
public sealed record DrumHit(double Beat, int Track, int Velocity);

public sealed record Syllable(double Beat, string Text);

/// <summary>From <paramref name="Beat"/> on, a beat lasts <paramref name="SecondsPerBeat"/>.</summary>
public sealed record TempoChange(double Beat, double SecondsPerBeat);

/// <summary>
/// A piece of music. Beat 0 is the first bar; everything before it (the intro bar) only counts in.
/// </summary>
public sealed record Composition
{
    public required double Bpm { get; init; }
    public required int BeatsPerBar { get; init; }
    public required int Bars { get; init; }
    /// <summary>Seconds of audio before beat 0: lead-in plus one count-in bar.</summary>
    public required double StartSeconds { get; init; }
    public required IReadOnlyList<MusicNote> Melody { get; init; }
    public required IReadOnlyList<MusicNote> Accompaniment { get; init; }
    /// <summary>Sustained chord tones for the backing pad (not charted).</summary>
    public required IReadOnlyList<MusicNote> Harmony { get; init; }
    public required IReadOnlyList<DrumHit> Drums { get; init; }
    public required IReadOnlyList<Syllable> Lyrics { get; init; }

    /// <summary>
    /// Where each bar starts in beats, and where the last one ends (Bars + 1 entries), for bars of differing length
    /// (an imported file whose time signature changes); null: every bar is <see cref="BeatsPerBar"/> beats.
    /// </summary>
    public IReadOnlyList<double>? BarLines { get; init; }

    /// <summary>Tempo changes after beat 0, in order; <see cref="Bpm"/> is the tempo before the first of them.</summary>
    public IReadOnlyList<TempoChange> TempoChanges { get; init; } = [];

    /// <summary>Seconds per beat at the start (and during the count-in).</summary>
    public double SecondsPerBeat => 60.0 / Bpm;

    public double ToSeconds(double beat)
    {
        double seconds = 0, at = 0, spb = SecondsPerBeat;
        foreach (var change in TempoChanges)
        {
            if (change.Beat >= beat) break;
            seconds += (change.Beat - at) * spb;
            (at, spb) = (change.Beat, change.SecondsPerBeat);
        }
        return StartSeconds + seconds + (beat - at) * spb;
    }

    /// <summary>How long a note of <paramref name="beats"/> from <paramref name="beat"/> sounds, across tempo changes.</summary>
    public double Seconds(double beat, double beats) => ToSeconds(beat + beats) - ToSeconds(beat);

    public double BarStart(int bar) => BarLines is { Count: > 0 } lines && bar >= 0
        ? bar < lines.Count ? lines[bar] : lines[^1] + (bar - lines.Count + 1) * BeatsPerBar
        : bar * BeatsPerBar;

    /// <summary>The bar a beat falls in (0 to Bars − 1).</summary>
    public int BarAt(double beat)
    {
        if (BarLines is not { Count: > 1 } lines) return Math.Clamp((int)Math.Floor(beat / BeatsPerBar + 1e-9), 0, Math.Max(0, Bars - 1));
        int bar = 0;
        while (bar + 1 < Bars && lines[bar + 1] <= beat + 1e-9) bar++;
        return bar;
    }

    /// <summary>Seconds from beat 0 to the end of the last bar.</summary>
    public double PlaySeconds => ToSeconds(BarStart(Bars)) - StartSeconds;

    /// <summary>Whole length of the song: the last bar plus a short tail.</summary>
    public double TotalSeconds => ToSeconds(BarStart(Bars)) + 2.0;
}
