namespace QVPlay.Content.Engraving;

/// <summary>A notehead placed on its staff: position 0 is the bottom line, 8 the top line.</summary>
public sealed record LaidHead(int Key, int Position, Accidental Accidental, bool Cross, bool TiedFromPrevious)
{
    /// <summary>Set for the second of two heads a step apart: it sits on the other side of the stem.</summary>
    public bool Displaced { get; set; }
}

public sealed record LaidChord(int Bar, int Staff, int Slot, float X, ScoreChord Chord, IReadOnlyList<LaidHead> Heads)
{
    public bool StemUp { get; set; } = true;
    /// <summary>The beam group this chord belongs to, or −1.</summary>
    public int Beam { get; set; } = -1;
    /// <summary>The next chord of the staff on this page, for a tie's end.</summary>
    public LaidChord? Next { get; set; }
}

public sealed record LaidBarLine(int Staff, float X, bool Final);

public sealed record LaidSlot(int Slot, int Bar, int Units, bool ShowsMeter);

/// <summary>Everything on one page, placed but not yet drawn.</summary>
public sealed record PageLayout(PageGeometry Geometry, ScoreKey Key, IReadOnlyList<StaffKind> Staves, IReadOnlyList<LaidSlot> Slots,
    IReadOnlyList<LaidChord> Chords, IReadOnlyList<IReadOnlyList<LaidChord>> Beams, IReadOnlyList<LaidBarLine> BarLines);
