using QVPlay.Content.Music;

namespace QVPlay.Content.Charts;

/// <summary>
/// Derives the five piano charts from a song. Levels nest: each easier chart takes its notes, unchanged, from the
/// next harder one (el ⊂ e ⊂ n ⊂ h, and er ⊂ h's right hand), and hard plays every note of both hands.
/// </summary>
public static class PianoCharts
{
    public static readonly string[] Codes = ["el", "er", "e", "n", "h"];

    /// <summary>Notes this long (in beats) or longer become held notes.</summary>
    const double HoldBeats = 1.5;

    public static Chart Make(Composition song, string code)
    {
        IEnumerable<MusicNote> notes = code switch
        {
            "el" => BassLine(song, EasyBassPerBar(song)),
            "er" => EasyBeats.Of(song, song.Melody),
            "e" => StrongBeats(song, EasyBeats.Of(song, song.Melody)).Concat(BassLine(song, EasyBassPerBar(song))),
            "n" => song.Melody.Concat(BassLine(song, Math.Max(EasyBassPerBar(song), song.BeatsPerBar == 4 ? 2 : 1))),
            "h" => song.Melody.Concat(song.Accompaniment),
            _ => throw new ArgumentException($"no piano chart '{code}'", nameof(code)),
        };
        return Build(song, code, notes);
    }

    public static Chart Build(Composition song, string code, IEnumerable<MusicNote> notes)
    {
        double spb = song.SecondsPerBeat;
        var list = notes
            .Where(n => n.Midi is >= 21 and <= 108)
            .Select(n => new ChartNote(n.Midi - 20, song.ToSeconds(n.Beat),
                n.Beats >= HoldBeats ? Math.Round(song.Seconds(n.Beat, n.Beats - 0.25), 3) : 0, n.LeftHand ? 1 : 0))
            .DistinctBy(n => (n.Track, Math.Round(n.Time, 3)))
            .ToList();
        return new Chart(code, song.TotalSeconds, spb / 2, song.ToSeconds(0), Joints(song), ReleasedBeforeReplayed(list, spb));
    }

    /// <summary>
    /// A key can be held by one hand only: when a held note would still sound as its key is struck again (the
    /// other hand's part meeting it), the held note ends a quarter beat before; too short to hold, it becomes a tap.
    /// </summary>
    static List<ChartNote> ReleasedBeforeReplayed(List<ChartNote> notes, double secondsPerBeat)
    {
        var gap = secondsPerBeat / 4;
        var result = new List<ChartNote>(notes.Count);
        foreach (var track in notes.GroupBy(n => n.Track))
        {
            var ordered = track.OrderBy(n => n.Time).ToList();
            for (var i = 0; i < ordered.Count; i++)
            {
                var n = ordered[i];
                if (n.Length > 0 && i + 1 < ordered.Count && n.Time + n.Length > ordered[i + 1].Time - gap)
                {
                    var room = ordered[i + 1].Time - gap - n.Time;
                    n = n with { Length = room >= secondsPerBeat ? Math.Round(room, 3) : 0 };
                }
                result.Add(n);
            }
        }
        result.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Track.CompareTo(b.Track));
        return result;
    }

    /// <summary>Absolute times of every bar line after the first.</summary>
    public static IReadOnlyList<double> Joints(Composition song) =>
        Enumerable.Range(1, song.Bars).Select(b => Math.Round(song.ToSeconds(song.BarStart(b)), 3)).ToList();

    /// <summary>
    /// At most half a bar's beats of the easy melody per bar, the strongest beats first (both hands at once is hard
    /// enough); a chord counts once.
    /// </summary>
    static IEnumerable<MusicNote> StrongBeats(Composition song, IEnumerable<MusicNote> easy)
    {
        int Beats(int bar) => Math.Max(1, (int)Math.Round(song.BarStart(bar + 1) - song.BarStart(bar)));
        int Strength(double slot, int bar)
        {
            int b = (int)Math.Round(slot - song.BarStart(bar)), bpb = Beats(bar);
            return b == 0 ? 0 : b * 2 == bpb ? 1 : 2 + b;
        }
        return easy.GroupBy(n => EasyBeats.Slot(song, n.Beat)).GroupBy(chord => song.BarAt(chord.Key))
            .SelectMany(bar => bar.OrderBy(chord => Strength(chord.Key, bar.Key)).Take(Math.Max(1, Beats(bar.Key) / 2)))
            .SelectMany(chord => chord).OrderBy(n => n.Beat);
    }

    /// <summary>
    /// One bass note a bar, or a half bar's when one a bar would leave the left hand less than
    /// <see cref="EasyBeats.MinimumShare"/> of its notes.
    /// </summary>
    static int EasyBassPerBar(Composition song)
    {
        int onsets = song.Accompaniment.Select(n => Math.Round(n.Beat, 6)).Distinct().Count();
        return song.BeatsPerBar >= 2 && BassLine(song, 1).Count() < EasyBeats.MinimumShare * onsets ? 2 : 1;
    }

    /// <summary>The lowest note of the left hand struck in each bar (or half bar), as written: the bar's lowest is one of its halves' lowest.</summary>
    static IEnumerable<MusicNote> BassLine(Composition song, int perBar)
    {
        for (int b = 0; b < song.Bars; b++)
            for (int k = 0; k < perBar; k++)
            {
                double span = (song.BarStart(b + 1) - song.BarStart(b)) / perBar, start = song.BarStart(b) + k * span;
                var low = song.Accompaniment.Where(n => n.Beat >= start - 1e-9 && n.Beat < start + span - 1e-9)
                    .OrderBy(n => n.Midi).FirstOrDefault();
                if (low is not null) yield return low;
            }
    }
}
