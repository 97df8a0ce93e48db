
namespace QVPlay.Bench.Practice;

/// <summary>
/// A one-bar section loop going round through the real output in real time, played by autoplay. The capture shows
/// each pass's music: the clip frame it was cut at against the loop end's bar line, the frame it began from against
/// the section's first bar line, and the count-in's clicks against the beats before that line as the music placed it.
/// The goal: every cut within 2 ms of the bar line.
/// </summary>
public static class LoopCutRun
{
    // Bars of 1 s from 0.5 s; the loop is bar 2, counted in over bar 1 in four beats (240 a minute).
    const double FirstLine = 0.5, Bar = 1.0;
    const int Beats = 4;

    public static int Run(int passes, int fps)
    {
        var joints = new[] { 1.5f, 2.5f, 3.5f };
        var notes = Enumerable.Range(0, 12).Select(i => new NoteClass { noteNo = 40 + i % 3, noteTime = 0.5f + i * 0.25f }).ToArray();
        float[] capture;
        RealTimePractice run;
        using (run = new RealTimePractice("loop", fps, gm =>
               {
                   DirectPlay.SetChart(gm, 3.6f, notes, joints: joints, pageStart: (float)FirstLine);
                   gm.init.data_type = DirectPlay.BuiltChartJoints;
               }, 4.0, autoPlay: true, start: host => SectionLoop.PlayCurrentSong(host, new SectionLoop(2, 2))))
        {
            Console.WriteLine($"loop cut: bar 2 of 1 s looped {passes} times with a four-beat count-in, frames at {fps} a second, OpenAL's wave backend");
            var looper = run.Pm.gamePlay.sectionLoop!;
            while (looper.passes < passes && !run.Ended)
            {
                run.Frame();
                RealTimePractice.WaitUntil(run.NextFrameAt);
            }
            RealTimePractice.WaitUntil(RealTimePractice.Now() + 0.3);
            Console.WriteLine($"// output: {run.Output.BufferCount} × {run.Output.BufferFrames} frames queued, {run.Output.Dropouts} dropouts");
            capture = run.Capture();
        }
        return Report(capture, PositionCodedMusic.Stretches(capture), passes);
    }

    static int Report(float[] capture, List<PositionCodedMusic.Stretch> stretches, int passes)
    {
        const int rate = PositionCodedMusic.Rate;
        const double ms = 1000.0 / rate;
        long start = (long)((FirstLine + Bar) * rate), end = (long)((FirstLine + 2 * Bar) * rate);
        var cuts = new List<double>();
        var starts = new List<double>();
        var clicks = new List<double>();
        var spreads = new List<double>();
        long after = 0;
        var waits = 0;
        for (var i = 0; i < stretches.Count; i++)
        {
            var s = stretches[i];
            var first = PositionCodedMusic.Near(s.FirstClip, start);
            // a stretch that does not begin on the section's first line goes on after a wait (a note autoplay missed
            // on a stalled frame): its pass is measured from the stretch before
            if (Math.Abs(first - start) > rate / 200) continue;
            var lastStretch = s;
            while (i + 1 < stretches.Count && Math.Abs(PositionCodedMusic.Near(stretches[i + 1].FirstClip, start) - start) > rate / 200)
            {
                lastStretch = stretches[++i];
                waits++;
            }
            var last = PositionCodedMusic.Near(lastStretch.LastClip, end);
            starts.Add((first - start) * ms);
            // the complete passes only: the last may be cut by the run's end
            if (cuts.Count < passes) cuts.Add((last + 1 - end) * ms);
            // where the music put the section's first bar line, and the beats of the bar before it
            var line = s.FirstWave - (first - start);
            var onsets = Onsets(capture, after, s.FirstWave);
            if (onsets.Count == Beats)
            {
                var offsets = onsets.Select((o, k) => (o - (line - (Beats - k) * (long)(Bar / Beats * rate))) * ms).ToList();
                clicks.AddRange(offsets);
                spreads.Add(offsets.Max() - offsets.Min());
            }
            after = lastStretch.LastWave + 1;
        }
        if (cuts.Count == 0)
        {
            Console.WriteLine("loop cut: no pass found in the capture");
            return 1;
        }
        Console.WriteLine($"passes found: {starts.Count} (count-ins with all {Beats} clicks: {spreads.Count}; dropouts heard inside passes: {stretches.Sum(x => x.Dropouts)}; waits: {waits})");
        Console.WriteLine($"cut - the loop end's bar line: {Summary(cuts)}");
        Console.WriteLine($"music's start - the section's first bar line: {Summary(starts)}");
        Console.WriteLine($"count-in click - its beat before the music's bar line: {Summary(clicks)}");
        Console.WriteLine($"  spread of one count-in's four clicks: {Summary(spreads)}");
        var worst = cuts.Max(Math.Abs);
        var met = worst <= 2 && cuts.Count >= passes;
        Console.WriteLine($"target: every cut within 2 ms of the bar line over {passes} passes: {(met ? "met" : "NOT met")} (max |.| {worst:F2} ms over {cuts.Count})");
        return met ? 0 : 2;
    }

    // Click onsets in the left channel between two wave frames (the music heard before the first): a sound after at
    // least 20 ms of silence, or at once.
    static List<long> Onsets(float[] capture, long from, long to)
    {
        const float threshold = 0.003f;
        const int quiet = PositionCodedMusic.Rate / 50;
        var onsets = new List<long>();
        var silent = quiet;
        for (var w = from; w < to; w++)
        {
            var loud = Math.Abs(capture[2 * w]) > threshold;
            if (loud && silent >= quiet) onsets.Add(w - 1);
            silent = loud ? 0 : silent + 1;
        }
        return onsets;
    }

    static string Summary(List<double> values)
    {
        if (values.Count == 0) return "none";
        var sorted = values.Order().ToArray();
        return $"mean {values.Average():F2} ms, min {sorted[0]:F2}, median {sorted[sorted.Length / 2]:F2}, max {sorted[^1]:F2}";
    }
}
