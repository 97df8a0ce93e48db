namespace QVPlay.Game.Results;

/// <summary>
/// A finished run judged again as if every press had landed <c>shift</c> milliseconds later (negative: earlier),
/// and the sync offset its timing record suggests.
/// </summary>
public static class Rejudge
{
    /// <summary>One step of the stored sync offset ("SyncTime"), in milliseconds, and its bounds in steps.</summary>
    public const float StepMs = SyncOffset.SecondsPerStep * 1000f;
    public const int MinSteps = SyncOffset.Lowest, MaxSteps = SyncOffset.Highest;

    /// <summary>
    /// The counters the run would have ended with: its scoring events replayed in order, each press's events with the
    /// grade of the shifted press (a press shifted out of every window is a miss); events of no press (misses, notes
    /// waited for) stay as they were, as do the misses the run counted without an event.
    /// </summary>
    public static GM.PlayerScoreInfo Run(TimingRecord record, in GM.PlayerScoreInfo played, float shiftMs)
    {
        var regraded = new int[record.Count];
        var positions = record.Positions;
        var shift = shiftMs / 1000f * record.FollowSpeed;
        for (var i = 0; i < regraded.Length; i++)
            regraded[i] = shiftMs == 0 ? record.Grades[i] : Judgment.Grade(positions[i] - shift, record.WindowMax, record.WindowMin);

        var s = default(GM.PlayerScoreInfo);
        var eventMisses = 0;
        var grades = record.EventGrades;
        var presses = record.EventPresses;
        for (var e = 0; e < grades.Length; e++)
        {
            if (grades[e] == 4) eventMisses++;
            Score.Apply(ref s, presses[e] >= 0 ? regraded[presses[e]] : grades[e]);
        }
        // misses a held note adds at once (released early, passed unplayed) are not events
        s.i_Miss += Math.Max(played.i_Miss - eventMisses, 0);
        return s;
    }

    /// <summary>
    /// The stored offset in steps that moves the mean timed press nearest to its note, within the offset's bounds:
    /// a run 40 ms late on average suggests one step less than <paramref name="currentSteps"/>.
    /// </summary>
    public static int SuggestedSteps(int currentSteps, double meanMs)
    {
        var change = -(int)Math.Round(meanMs / StepMs, MidpointRounding.AwayFromZero);
        return Math.Clamp(currentSteps + change, MinSteps, MaxSteps);
    }

    /// <summary>How far every press moves when the offset goes from <paramref name="fromSteps"/> to <paramref name="toSteps"/>.</summary>
    public static float ShiftMs(int fromSteps, int toSteps) => (toSteps - fromSteps) * StepMs;
}
