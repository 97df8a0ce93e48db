namespace QVPlay.Content.Midi;

/// <summary>The melody of a band with no piano: the highest voice among those that play through most of the song.</summary>
public static class Melody
{
    /// <summary>A voice sounding for less than this share of the busiest voice's time is a colour, not the tune.</summary>
    const double ContinuousShare = 0.5;

    public static MidiPart? Of(IReadOnlyList<MidiPart> voices)
    {
        if (voices.Count == 0) return null;
        var sounding = voices.ToDictionary(v => v, Sounding);
        long most = sounding.Values.Max();
        return voices.Where(v => sounding[v] >= ContinuousShare * most)
            .OrderByDescending(v => Median(v.Notes.Select(n => n.Key))).ThenBy(v => v.Number).First();
    }

    /// <summary>Ticks during which the voice sounds at least one note.</summary>
    static long Sounding(MidiPart voice)
    {
        long total = 0, end = long.MinValue;
        foreach (var n in voice.Notes.OrderBy(n => n.Start))
        {
            long from = Math.Max(n.Start, end);
            if (n.End > from) total += n.End - from;
            end = Math.Max(end, n.End);
        }
        return total;
    }

    static double Median(IEnumerable<int> keys)
    {
        var sorted = keys.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
