using System.Text.RegularExpressions;

namespace QVPlay.Content.Midi;

/// <summary>Which parts a teacher named for the hands (<c>--right-track</c>, <c>--left-track</c>); empty: choose.</summary>
public sealed record HandRequest(IReadOnlyList<int> Right, IReadOnlyList<int> Left)
{
    public static readonly HandRequest Choose = new([], []);
    public bool IsChosen => Right.Count > 0 || Left.Count > 0;
}

/// <summary>
/// The piano part of a file, split into the hands, and the parts left for the band. <see cref="Split"/> parts give
/// their notes from middle C up to the right hand and below it to the left.
/// </summary>
public sealed record HandChoice(IReadOnlyList<MidiPart> Right, IReadOnlyList<MidiPart> Left, IReadOnlyList<MidiPart> Split, string Reason)
{
    public IEnumerable<MidiPart> Piano => Right.Concat(Left).Concat(Split).Distinct();

    public const int MiddleC = 60;

    public IEnumerable<TickNote> RightNotes => Right.SelectMany(p => p.Notes).Concat(Split.SelectMany(p => p.Notes).Where(n => n.Key >= MiddleC));
    public IEnumerable<TickNote> LeftNotes => Left.SelectMany(p => p.Notes).Concat(Split.SelectMany(p => p.Notes).Where(n => n.Key < MiddleC));

    /// <summary>
    /// Named hands first ("Right Hand", "RH", "R.H.", "Piano (left)" …), then the General MIDI pianos, then the
    /// busiest part in the piano range that is not the drums.
    /// </summary>
    public static HandChoice For(IReadOnlyList<MidiPart> parts, HandRequest request)
    {
        var pitched = parts.Where(p => !p.IsDrums).ToList();
        if (request.IsChosen) return Requested(parts, request);

        var right = pitched.Where(p => HandOf(p.Name) == 'R').ToList();
        var left = pitched.Where(p => HandOf(p.Name) == 'L').ToList();
        if (right.Count + left.Count > 0)
        {
            // one hand named ("Melody RH") beside a piano track that names none: that track is the other hand
            var otherPianos = pitched.Where(p => p.Programme is >= 1 and <= 8 && HandOf(p.Name) == '\0').ToList();
            if (left.Count == 0) left = otherPianos;
            else if (right.Count == 0) right = otherPianos;
            return new(right, left, [], "the tracks are named for the hands");
        }

        var pianos = pitched.Where(p => p.IsPianoProgramme).ToList();
        if (pianos.Count == 1) return new([], [], pianos, "the one piano track, split at middle C");
        if (pianos.Count > 1) return ByPitch(pianos, "the piano tracks, the higher for the right hand");

        var busiest = pitched.Where(p => p.NotesInPianoRange > 0).OrderByDescending(p => p.NotesInPianoRange).ThenBy(p => p.Number).FirstOrDefault();
        return busiest is null
            ? new([], [], [], "no track but the drums")
            : new([], [], [busiest], "no piano: the busiest track in the piano range, split at middle C");
    }

    static HandChoice Requested(IReadOnlyList<MidiPart> parts, HandRequest request)
    {
        MidiPart Find(int number) => parts.FirstOrDefault(p => p.Number == number)
            ?? throw new ArgumentException($"there is no track {number} (import-midi FILE --list-tracks lists them)");
        var right = request.Right.Distinct().Select(Find).ToList();
        var left = request.Left.Distinct().Select(Find).ToList();
        // one track named for both hands is a two-handed part
        var both = right.Intersect(left).ToList();
        return new(right.Except(both).ToList(), left.Except(both).ToList(), both, "chosen with --right-track / --left-track");
    }

    /// <summary>The highest-sounding part plays the right hand, the lowest the left; the others join the nearer one.</summary>
    static HandChoice ByPitch(List<MidiPart> pianos, string reason)
    {
        double high = pianos.Max(p => p.AverageKey), low = pianos.Min(p => p.AverageKey);
        var right = pianos.Where(p => high - p.AverageKey <= p.AverageKey - low).ToList();
        return new(right, pianos.Except(right).ToList(), [], reason);
    }

    // "Right Hand", "RH", "R.H.", "r. h.", "Piano RH", "Klavier rechts", "main droite", "mano derecha" …
    static readonly Regex RightName = new(@"(^|[^a-z])(right|rechts?|rechte|droite|derecha|destra|r\s*\.?\s*h)([^a-z]|$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    static readonly Regex LeftName = new(@"(^|[^a-z])(left|links?|linke|gauche|izquierda|sinistra|l\s*\.?\s*h)([^a-z]|$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>'R', 'L' or '\0' for a track name that says no hand (or both).</summary>
    public static char HandOf(string name)
    {
        bool r = RightName.IsMatch(name), l = LeftName.IsMatch(name);
        return r == l ? '\0' : r ? 'R' : 'L';
    }
}
