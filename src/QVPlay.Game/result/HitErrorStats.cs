namespace QVPlay.Game.Results;

/// <summary>
/// How a run's timed presses sat around their notes, in milliseconds (late positive): mean, spread (standard
/// deviation), extremes, and how many were early and late. Presses on notes the practice modes waited for are left
/// out: they say nothing about timing.
/// </summary>
public readonly record struct HitErrorStats(int Count, double Mean, double Spread, double Earliest, double Latest, int Early, int Late)
{
    public static HitErrorStats Of(TimingRecord record)
    {
        var offsets = record.Offsets;
        var timed = record.Timed;
        int count = 0, early = 0, late = 0;
        double sum = 0, earliest = double.MaxValue, latest = double.MinValue;
        for (var i = 0; i < offsets.Length; i++)
        {
            if (!timed[i]) continue;
            double o = offsets[i];
            count++;
            sum += o;
            if (o < 0) early++;
            else if (o > 0) late++;
            earliest = Math.Min(earliest, o);
            latest = Math.Max(latest, o);
        }
        if (count == 0) return default;
        var mean = sum / count;
        double squares = 0;
        for (var i = 0; i < offsets.Length; i++)
            if (timed[i]) squares += (offsets[i] - mean) * (offsets[i] - mean);
        return new HitErrorStats(count, mean, Math.Sqrt(squares / count), earliest, latest, early, late);
    }
}
