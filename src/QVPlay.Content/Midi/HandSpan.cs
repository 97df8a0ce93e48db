namespace QVPlay.Content.Midi;

/// <summary>
/// Keeps each hand within reach. Whole tracks go to one hand, and a track can hold chords no hand spans: where a
/// chord of one hand stretches past a tenth, its notes nearest the other hand move to it.
/// </summary>
public static class HandSpan
{
    /// <summary>A major tenth, the widest chord most hands play.</summary>
    public const int MostSemitones = 16;

    /// <param name="window">Ticks within which notes start together (a recorded chord is rarely exact).</param>
    public static (List<TickNote> Right, List<TickNote> Left) Balance(IReadOnlyList<TickNote> right, IReadOnlyList<TickNote> left, long window)
    {
        var toLeft = new HashSet<TickNote>(ReferenceEqualityComparer.Instance);
        var toRight = new HashSet<TickNote>(ReferenceEqualityComparer.Instance);
        foreach (var chord in Chords(right, window))
            foreach (var n in chord.OrderBy(n => n.Key).TakeWhile(n => chord.Max(c => c.Key) - n.Key > MostSemitones)) toLeft.Add(n);
        foreach (var chord in Chords(left, window))
            foreach (var n in chord.OrderByDescending(n => n.Key).TakeWhile(n => n.Key - chord.Min(c => c.Key) > MostSemitones)) toRight.Add(n);
        var newRight = right.Where(n => !toLeft.Contains(n)).Concat(toRight).ToList();
        var newLeft = left.Where(n => !toRight.Contains(n)).Concat(toLeft).ToList();
        return (newRight, newLeft);
    }

    /// <summary>Notes grouped by onset: a note starting within <paramref name="window"/> of the chord's first joins it.</summary>
    static IEnumerable<List<TickNote>> Chords(IReadOnlyList<TickNote> notes, long window)
    {
        List<TickNote>? chord = null;
        foreach (var n in notes.OrderBy(n => n.Start))
        {
            if (chord is not null && n.Start - chord[0].Start <= window) { chord.Add(n); continue; }
            if (chord is not null) yield return chord;
            chord = [n];
        }
        if (chord is not null) yield return chord;
    }
}
