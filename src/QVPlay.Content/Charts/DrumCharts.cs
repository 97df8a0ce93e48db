using QVPlay.Content.Music;

namespace QVPlay.Content.Charts;

/// <summary>
/// Derives the four drum charts from the composed groove, which is the "o" chart itself; each easier
/// level keeps fewer pads and only the stronger beats.
/// </summary>
public static class DrumCharts
{
    public static readonly string[] Codes = ["e", "n", "h", "o"];

    public static Chart Make(Composition song, string code)
    {
        Func<DrumHit, bool> keep = code switch
        {
            "e" => h => (h.Track is 5 or 4 or 1) && OnBeat(h.Beat),
            "n" => h => (h.Track is 5 or 4 or 1 or 2 or 9) && OnBeat(h.Beat),
            "h" => h => h.Track != 3 && OnHalfBeat(h.Beat),
            "o" => _ => true,
            _ => throw new ArgumentException($"no drum chart '{code}'", nameof(code)),
        };
        // the open hi-hat is only reachable from a kit, so the screen-playable levels turn it into the closed one
        var notes = song.Drums.Where(keep)
            .Select(h => new ChartNote(code == "o" ? h.Track : h.Track == 3 ? 2 : h.Track, song.ToSeconds(h.Beat)))
            .DistinctBy(n => (n.Track, Math.Round(n.Time, 3)))
            .ToList();
        return new Chart(code, song.TotalSeconds, song.SecondsPerBeat / 2, song.ToSeconds(0), PianoCharts.Joints(song), notes);
    }

    static bool OnBeat(double beat) => Math.Abs(beat - Math.Round(beat)) < 1e-6;
    static bool OnHalfBeat(double beat) => Math.Abs(beat * 2 - Math.Round(beat * 2)) < 1e-6;
}
