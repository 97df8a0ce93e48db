namespace QVPlay.Game.Results;

/// <summary>
/// Which bars a player should practise: over the kept runs of a song, the two bars with the most misses, and among
/// equal misses the largest mean distance of their presses from the notes.
/// </summary>
public static class WeakBars
{
    public const int BarsChosen = 2;

    /// <summary>
    /// What one run leaves of each bar: misses (every missed event) and its timed presses' offsets. Bars are those of
    /// the section loop (<see cref="SectionLoopBars"/>), so a chosen bar is the bar the loop plays.
    /// </summary>
    public static KeptRun FromRecord(TimingRecord record, float[] barLines)
    {
        var bars = new SortedDictionary<int, (int Misses, int Presses, double Abs)>();
        var grades = record.EventGrades;
        var times = record.EventTimes;
        for (var e = 0; e < grades.Length; e++)
        {
            if (grades[e] != 4) continue;
            var bar = SectionLoopBars.BarAt(barLines, times[e]);
            var b = bars.GetValueOrDefault(bar);
            bars[bar] = (b.Misses + 1, b.Presses, b.Abs);
        }
        var offsets = record.Offsets;
        for (var i = 0; i < offsets.Length; i++)
        {
            if (!record.Timed[i]) continue;
            var bar = SectionLoopBars.BarAt(barLines, record.NoteTimes[i]);
            var b = bars.GetValueOrDefault(bar);
            bars[bar] = (b.Misses, b.Presses + 1, b.Abs + Math.Abs(offsets[i]));
        }
        return new KeptRun(bars.Select(p => new KeptBar(p.Key, p.Value.Misses, p.Value.Presses, Math.Round(p.Value.Abs, 1))).ToList());
    }

    /// <summary>
    /// The weakest bars up to <paramref name="lastBar"/> (a kept run of an older chart may name bars it no longer
    /// has), in bar order: one when only one bar was played, none when nothing was.
    /// </summary>
    public static int[] Choose(IEnumerable<KeptRun> runs, int lastBar = int.MaxValue)
    {
        var totals = new Dictionary<int, (int Misses, int Presses, double Abs)>();
        foreach (var run in runs)
            foreach (var b in run.Bars)
            {
                if (b.Bar < 1 || b.Bar > lastBar) continue;
                var t = totals.GetValueOrDefault(b.Bar);
                totals[b.Bar] = (t.Misses + Math.Max(b.Misses, 0), t.Presses + Math.Max(b.Presses, 0), t.Abs + Math.Abs(b.AbsOffsetMs));
            }
        return totals
            .Where(t => t.Value.Misses > 0 || t.Value.Presses > 0)
            .OrderByDescending(t => t.Value.Misses)
            .ThenByDescending(t => t.Value.Presses > 0 ? t.Value.Abs / t.Value.Presses : 0)
            .ThenBy(t => t.Key)
            .Take(BarsChosen)
            .Select(t => t.Key)
            .Order()
            .ToArray();
    }
}
