namespace QVPlay.Content.Music;

/// <summary>A pitched note; times in beats from the first bar.</summary>
public sealed record MusicNote(double Beat, double Beats, int Midi, int Velocity, bool LeftHand);

/// <summary>A drum hit on a pad track (1 crash, 2 hi-hat, 3 open hi-hat, 4 snare, 5 kick, 6-8 toms, 9 ride).</summary>
public sealed record DrumHit(double Beat, int Track, int Velocity);

public sealed record Syllable(double Beat, string Text);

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

    public double SecondsPerBeat => 60.0 / Bpm;
    public double BarSeconds => SecondsPerBeat * BeatsPerBar;
    public double ToSeconds(double beat) => StartSeconds + beat * SecondsPerBeat;
    /// <summary>Whole length of the song: the last bar plus a short tail.</summary>
    public double TotalSeconds => ToSeconds(Bars * BeatsPerBar) + 2.0;
}
