namespace QVPlay.Content.Engraving;

public enum StaffKind { Treble, Bass, Percussion }

/// <summary>One key (piano) or pad (drum) of a chord; <see cref="TiedFromPrevious"/> marks the continuation of a tie.</summary>
public sealed record ScoreNote(int Key, bool TiedFromPrevious);

/// <summary>A chord or, without notes, a rest: where it starts in its bar and how long it is written, in twelfths of a quarter.</summary>
public sealed record ScoreChord(int Start, int Units, IReadOnlyList<ScoreNote> Notes, bool TieToNext, bool Triplet)
{
    public bool IsRest => Notes.Count == 0;
}

/// <summary>A bar: its number from 1, its length, and the chords and rests of each staff filling it end to end.</summary>
public sealed record ScoreBar(int Number, int Units, IReadOnlyList<IReadOnlyList<ScoreChord>> Staves)
{
    public (int Numerator, int Denominator) Meter => NoteValues.Meter(Units);
}

/// <summary>The music of a chart as a reader sees it, before it is placed on pages.</summary>
public sealed record Score(ScoreKey Key, IReadOnlyList<StaffKind> Staves, IReadOnlyList<ScoreBar> Bars);
