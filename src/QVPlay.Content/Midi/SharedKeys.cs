namespace QVPlay.Content.Midi;

/// <summary>
/// Two hands' tracks often both write a note the hands share (a melody note doubled in the accompaniment), a few
/// milliseconds apart: one key sounds once, so it is one note, kept in the hand that strikes it first.
/// </summary>
public static class SharedKeys
{
    public const double WithinSeconds = 0.040;

    public static (List<TickNote> Right, List<TickNote> Left) OneNoteEach(MidiParts file, IReadOnlyList<TickNote> right, IReadOnlyList<TickNote> left)
    {
        var rightByKey = right.GroupBy(n => n.Key).ToDictionary(g => g.Key, g => g.Select(n => file.SecondsAt(n.Start)).ToList());
        var leftByKey = left.GroupBy(n => n.Key).ToDictionary(g => g.Key, g => g.Select(n => file.SecondsAt(n.Start)).ToList());
        // the later of the two goes; at the same moment the left hand's
        bool Doubled(TickNote n, Dictionary<int, List<double>> other, bool keepOnTie)
        {
            if (!other.TryGetValue(n.Key, out var times)) return false;
            double at = file.SecondsAt(n.Start);
            return times.Any(t => Math.Abs(t - at) <= WithinSeconds && (t < at || (t == at && !keepOnTie)));
        }
        return (right.Where(n => !Doubled(n, leftByKey, keepOnTie: true)).ToList(), left.Where(n => !Doubled(n, rightByKey, keepOnTie: false)).ToList());
    }
}
