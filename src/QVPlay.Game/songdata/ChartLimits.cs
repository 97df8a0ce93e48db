namespace QVPlay.Game.SongData;

/// <summary>
/// What a chart may ask of play. A chart comes from a server or a shared folder; past these values it cannot be a
/// real song, only one that would make play exhaust memory or never end, so it is refused as a format error.
/// </summary>
internal static class ChartLimits
{
    /// <summary>Song length, note times, note lengths and joints lie in 0 to this (two hours).</summary>
    public const float MaxSeconds = 2 * 60 * 60;

    /// <summary>The shortest tick of a held note: at most one tick per frame at 50 frames a second.</summary>
    public const float MinTickSeconds = 0.02f;

    /// <summary>Note lines of one chart (a dense two-hour piece has about half of this).</summary>
    public const int MaxNotes = 100_000;

    public const int MaxJoints = 100_000;

    /// <summary>Chart text, in characters (a chart of the most notes takes about a tenth of it).</summary>
    public const int MaxChartChars = 16 * 1024 * 1024;

    public static bool IsTime(float seconds) => seconds is >= 0f and <= MaxSeconds;

    /// <summary>Why the header cannot be meant, or null.</summary>
    public static string? HeaderProblem(in ChartHeader h)
    {
        if (!IsTime(h.totalPlayTime)) return $"song length {h.totalPlayTime} s is outside 0 to {MaxSeconds} s";
        if (!IsTime(h.noteSpriteStartTime)) return $"first joint at {h.noteSpriteStartTime} s is outside 0 to {MaxSeconds} s";
        if (h.totalNumberJoint is < 0 or > MaxJoints) return $"joint count {h.totalNumberJoint} is outside 0 to {MaxJoints}";
        if (h.totalNumberNote is < 0 or > MaxNotes) return $"note count {h.totalNumberNote} is outside 0 to {MaxNotes}";
        return null;
    }

    /// <summary>
    /// More notes at one instant than the flavour has tracks cannot be played (nor shown: notes enter the screen
    /// one a frame); the first such instant, or null. <paramref name="sorted"/> is in time order.
    /// </summary>
    public static string? CrowdedInstant(IReadOnlyList<NoteClass> sorted, int tracks)
    {
        var run = 0;
        for (var i = 0; i < sorted.Count; i++)
        {
            run = i > 0 && sorted[i].noteTime == sorted[i - 1].noteTime ? run + 1 : 1;
            if (run > tracks) return $"more than {tracks} notes at {sorted[i].noteTime} s";
        }
        return null;
    }
}
