using QVPlay.Content.Music;

namespace QVPlay.Content.Charts;

/// <summary>
/// Derives the four drum charts from the groove, which is the "o" chart itself; each easier level keeps fewer pads,
/// only the stronger beats and no ghost notes (e ⊂ n ⊂ h ⊂ o).
/// </summary>
public static class DrumCharts
{
    public static readonly string[] Codes = ["e", "n", "h", "o"];

    /// <summary>Hits softer than this are ghost notes: colour in the groove, not something to learn first.</summary>
    public const int GhostVelocity = 45;

    const int OpenHiHat = 3, ClosedHiHat = 2;

    public static Chart Make(Composition song, string code)
    {
        Func<DrumHit, bool> keep = code switch
        {
            "e" => h => (h.Track is 5 or 4 or 1) && h.Velocity >= GhostVelocity && EasyBeats.IsOnBeat(song, h.Beat),
            "n" => h => (h.Track is 5 or 4 or 1 or 2 or 3 or 9) && h.Velocity >= GhostVelocity && EasyBeats.IsOnBeat(song, h.Beat),
            "h" => h => EasyBeats.IsOn(song, h.Beat, 2),
            "o" => _ => true,
            _ => throw new ArgumentException($"no drum chart '{code}'", nameof(code)),
        };
        // the open hi-hat is only reachable from a kit, so the screen-playable levels play it on the closed one
        var notes = song.Drums.Where(keep)
            .Select(h => new ChartNote(code != "o" && h.Track == OpenHiHat ? ClosedHiHat : h.Track, song.ToSeconds(h.Beat)))
            .DistinctBy(n => (n.Track, Math.Round(n.Time, 3)))
            .ToList();
        return new Chart(code, song.TotalSeconds, song.SecondsPerBeat / 2, song.ToSeconds(0), PianoCharts.Joints(song), notes);
    }
}
