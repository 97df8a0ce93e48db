using System.Text.RegularExpressions;

namespace QVPlay.Content.Midi;

/// <summary>Which parts a teacher named for the hands (<c>--right-track</c>, <c>--left-track</c>); empty: choose.</summary>
public sealed record HandRequest(IReadOnlyList<int> Right, IReadOnlyList<int> Left)
{
    public static readonly HandRequest Choose = new([], []);
    public bool IsChosen => Right.Count > 0 || Left.Count > 0;

    /// <summary>A drum song's charted parts by number (any track, percussion or not); none: the parts that play like drums.</summary>
    public IReadOnlyList<int> Drums { get; init; } = [];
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
    /// The piano part is every piano-programme track and every track whose name says piano or a hand ("Right Hand",
    /// "RH", "Piano (left)", "upper", "treble" …). Named hands first, the unnamed piano tracks then joining the hand
    /// nobody named (or split at middle C when both are named); else the pianos by pitch; with no piano, the melody.
    /// </summary>
    public static HandChoice For(IReadOnlyList<MidiPart> parts, HandRequest request)
    {
        if (request.IsChosen) return Requested(parts, request);
        var piano = parts.Where(p => !p.IsDrums && p.Notes.Count > 0 && (p.IsPianoProgramme || HandOf(p.Name) != '\0' || PianoName.IsMatch(p.Name))).ToList();

        var right = piano.Where(p => PianoHandOf(p.Name) == 'R').ToList();
        var left = piano.Where(p => PianoHandOf(p.Name) == 'L').ToList();
        if (right.Count + left.Count > 0)
        {
            // one hand named ("Melody RH") beside piano tracks that name none: those play the other hand
            var unnamed = piano.Except(right).Except(left).ToList();
            if (left.Count == 0) return new(right, unnamed, [], "the tracks are named for the hands");
            if (right.Count == 0) return new(unnamed, left, [], "the tracks are named for the hands");
            return new(right, left, unnamed, unnamed.Count == 0 ? "the tracks are named for the hands" : "the tracks are named for the hands; the other piano tracks split at middle C");
        }

        if (piano.Count == 1) return new([], [], piano, "the one piano track, split at middle C");
        if (piano.Count > 1) return ByPitch(piano, "the piano tracks, the higher for the right hand");

        var melody = Melody.Of(parts.Where(p => !p.IsDrums && p.NotesInPianoRange > 0).ToList());
        return melody is null
            ? new([], [], [], "no track but the drums")
            : new([melody], [], [], "no piano: the melody (the highest voice that plays most of the song) for the right hand");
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
    static readonly Regex PianoName = new(@"piano|klavier|pno|upper|lower|treble|keyboard", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    // on a piano track the staff names the hand too
    static readonly Regex UpperName = new(@"upper|treble|primo|oben", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    static readonly Regex LowerName = new(@"lower|bass|secondo|unten", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>'R', 'L' or '\0' for a track name that says no hand (or both).</summary>
    public static char HandOf(string name)
    {
        bool r = RightName.IsMatch(name), l = LeftName.IsMatch(name);
        return r == l ? '\0' : r ? 'R' : 'L';
    }

    /// <summary>The hand a track of the piano part names: a hand, else a staff ("treble", "bass", "upper" …).</summary>
    static char PianoHandOf(string name)
    {
        if (HandOf(name) is not '\0' and var hand) return hand;
        if (RightName.IsMatch(name) && LeftName.IsMatch(name)) return '\0';
        bool r = UpperName.IsMatch(name), l = LowerName.IsMatch(name);
        return r == l ? '\0' : r ? 'R' : 'L';
    }
}
