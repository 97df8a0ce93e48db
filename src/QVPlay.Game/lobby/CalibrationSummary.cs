namespace QVPlay.Game.Lobby;

/// <summary>
/// What a calibration run says of the player's timing: for each note its first hit's distance from the note on the
/// clip's own clock (without the offset), then their mean and spread, and the offset step that would centre them.
/// Only a suggestion: nothing is changed until the player takes it.
/// </summary>
public sealed class CalibrationSummary
{
    /// <summary>Fewest notes hit for a suggestion: a handful of hits say little of a habit.</summary>
    public const int FewestHits = 5;

    readonly float[] _errors = new float[SyncJudge.NoteCount];
    readonly bool[] _hit = new bool[SyncJudge.NoteCount];

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(_hit);
        Count = 0;
    }

    /// <summary>The first hit of note <paramref name="n"/>, <paramref name="error"/> seconds after it on the clip's clock.</summary>
    public void Add(int n, float error)
    {
        if (_hit[n]) return;
        _hit[n] = true;
        _errors[n] = error;
        Count++;
    }

    /// <summary>Mean distance of the hits from their notes on the clip's clock (positive: late).</summary>
    public float Mean
    {
        get
        {
            var sum = 0f;
            for (var n = 0; n < _hit.Length; n++)
                if (_hit[n]) sum += _errors[n];
            return Count == 0 ? 0f : sum / Count;
        }
    }

    /// <summary>Standard deviation of the hits about their mean.</summary>
    public float Spread
    {
        get
        {
            if (Count == 0) return 0f;
            var mean = Mean;
            var sum = 0f;
            for (var n = 0; n < _hit.Length; n++)
                if (_hit[n]) sum += (_errors[n] - mean) * (_errors[n] - mean);
            return MathF.Sqrt(sum / Count);
        }
    }

    public bool HasSuggestion => Count >= FewestHits;

    /// <summary>The offset step that puts the mean hit on its note.</summary>
    public int Suggested => SyncOffset.Nearest(-Mean);

    /// <summary>The line shown after a run, with the hits measured as they were judged under <paramref name="steps"/>.</summary>
    public string Describe(int steps, GM? gm = null)
    {
        if (Count == 0) return LanguageTexts.Get(gm, "calNoHits", "No note was hit.");
        var mean = Ms(Mean + SyncOffset.Seconds(steps));
        var spread = Ms(Spread);
        if (mean == 0)
            return LanguageTexts.Format(gm, "calOnTime", "{0} of {1} notes hit: on time on average, spread {2} ms.", Count, SyncJudge.NoteCount, spread);
        return mean > 0
            ? LanguageTexts.Format(gm, "calLate", "{0} of {1} notes hit: {2} ms late on average, spread {3} ms.", Count, SyncJudge.NoteCount, mean, spread)
            : LanguageTexts.Format(gm, "calEarly", "{0} of {1} notes hit: {2} ms early on average, spread {3} ms.", Count, SyncJudge.NoteCount, -mean, spread);
    }

    static int Ms(float seconds) => (int)MathF.Round(seconds * 1000f, MidpointRounding.AwayFromZero);
}
