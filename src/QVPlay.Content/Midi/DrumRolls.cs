namespace QVPlay.Content.Midi;

/// <summary>
/// A roll or a flam is one gesture, not a string of hits to judge: on one pad, a hit less than a sixteenth note or
/// 60 ms after the last charted one is heard (in the accompaniment) but not charted.
/// </summary>
public static class DrumRolls
{
    const double ClosestQuarters = 0.25, ClosestSeconds = 0.060;

    /// <param name="padOf">The pad a percussion key is charted on (0: none).</param>
    public static (List<TickNote> Charted, List<TickNote> HeardOnly) Thin(MidiParts file, IEnumerable<TickNote> hits, Func<int, int> padOf)
    {
        var charted = new List<TickNote>();
        var heard = new List<TickNote>();
        foreach (var pad in hits.GroupBy(n => padOf(n.Key)))
        {
            if (pad.Key == 0) { heard.AddRange(pad); continue; }
            TickNote? last = null;
            foreach (var n in pad.OrderBy(n => n.Start))
            {
                bool roll = last is not null
                    && (n.Start - last.Start < ClosestQuarters * file.TicksPerQuarter - 1
                        || file.SecondsAt(n.Start) - file.SecondsAt(last.Start) < ClosestSeconds);
                if (roll) heard.Add(n);
                else { charted.Add(n); last = n; }
            }
        }
        return (charted, heard);
    }
}
