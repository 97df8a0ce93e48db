namespace QVPlay.Content.Music;

public enum AccompanimentStyle { BlockChords, Alberti, BrokenChords, Waltz, Stride }

public enum Groove { Rock, Pop, Ballad, Shuffle, Dance, Waltz }

/// <summary>The choices that shape one song; everything else follows from <see cref="Seed"/>.</summary>
public sealed record SongPlan(
    string Seed,
    int Bpm,
    int BeatsPerBar,
    bool Minor,
    int Root,
    double TargetSeconds,
    AccompanimentStyle Accompaniment,
    Groove Groove,
    // 0 (simple, few quick notes) to 1 (busy).
    double Busyness);
