namespace QVPlay.Content.Engraving;

/// <summary>
/// Written durations in units of a twelfth of a quarter note, so sixteenths (3) and triplet eighths (4) are both whole
/// numbers. A bar is cut into values a reader knows, none crossing a beat unless it starts on one.
/// </summary>
public static class NoteValues
{
    public const int Beat = 12;
    public const int Sixteenth = 3, TripletEighth = 4, Eighth = 6, TripletQuarter = 8, DottedEighth = 9, Quarter = 12,
        DottedQuarter = 18, Half = 24, DottedHalf = 36, Whole = 48, DottedWhole = 72;

    static readonly int[] Longest = [DottedWhole, Whole, DottedHalf, Half, DottedQuarter, Quarter, DottedEighth, TripletQuarter, Eighth, TripletEighth, Sixteenth];

    /// <summary>The pieces [start, end) is written as, tied one to the next; <paramref name="gridOf"/> gives each beat's grid (3 or 4).</summary>
    public static List<(int Start, int Units)> Split(int start, int end, Func<int, int> gridOf)
    {
        var pieces = new List<(int, int)>();
        int s = start;
        while (s < end)
        {
            int v = Longest.FirstOrDefault(v => s + v <= end && Fits(s, v, gridOf(s / Beat)));
            if (v == 0) v = Math.Min(end - s, Sixteenth); // a bar of an odd length: its last sliver
            pieces.Add((s, v));
            s += v;
        }
        return pieces;
    }

    static bool Fits(int s, int v, int grid)
    {
        if (v >= Quarter) return s % Beat == 0;
        if (s % Beat + v > Beat) return false;
        bool triplet = v is TripletEighth or TripletQuarter;
        return triplet ? grid == TripletEighth && s % TripletEighth == 0 : grid == Sixteenth;
    }

    /// <summary>The undotted value a piece is drawn as (48 whole … 3 sixteenth) and whether it carries a dot.</summary>
    public static (int Shape, bool Dotted) Shape(int units) => units switch
    {
        DottedWhole => (Whole, true),
        DottedHalf => (Half, true),
        DottedQuarter => (Quarter, true),
        DottedEighth => (Eighth, true),
        TripletQuarter => (Quarter, false),
        TripletEighth => (Eighth, false),
        >= Whole => (Whole, false),
        >= Half => (Half, false),
        >= Quarter => (Quarter, false),
        >= Eighth => (Eighth, false),
        _ => (Sixteenth, false),
    };

    /// <summary>Beams (or flags) a value is drawn with: 1 for eighths, 2 for sixteenths, none from a quarter up.</summary>
    public static int Beams(int units) => Shape(units).Shape switch { Eighth => 1, Sixteenth => 2, _ => 0 };

    /// <summary>The time signature a bar of <paramref name="units"/> reads as: quarters when whole, else eighths or sixteenths.</summary>
    public static (int Numerator, int Denominator) Meter(int units) =>
        units % Beat == 0 ? (units / Beat, 4) : units % Eighth == 0 ? (units / Eighth, 8) : (Math.Max(1, units / Sixteenth), 16);
}
