using QVPlay.Engine.Input;

namespace QVPlay.Bench.Practice;

/// <summary>
/// The key that ends a practice wait against the music it resumes, through the real output in real time. The song
/// waits at each note; a computer key is pressed at a random moment into the wait (between frames, stamped at its
/// own moment, as the window's event watch does), and the capture shows where the music started again and from
/// which of its frames. "Resumed" is the moment the note's own frame is heard, or would have been when the music
/// was started further on to keep its phase; the goal: no later than the output latency at the press + 3 ms.
/// The press's judged offset (the clock held at the note) is shown too.
/// </summary>
public static class WaitResumeRun
{
    const Key PressKey = Key.Z;
    const double NoteSpacing = 0.6;
    const double FirstNote = 2.0;

    public static int Run(int waits, int fps)
    {
        var track = ComputerKeyboard.PianoKey(PressKey, 48);
        var notes = waits + 2;
        var songSeconds = FirstNote + notes * NoteSpacing + 1;
        var presses = new List<Press>(waits);
        float[] capture;
        RealTimePractice run;
        using (run = new RealTimePractice("resume", fps, gm => DirectPlay.SetChart(gm, (float)songSeconds,
                   Enumerable.Range(0, notes).Select(i => new NoteClass { noteNo = track, noteTime = (float)(FirstNote + i * NoteSpacing) })),
                   songSeconds + waits * 0.5 + 2))
        {
            Console.WriteLine($"wait resume: {waits} waits, a key pressed 50-250 ms into each, frames at {fps} a second, OpenAL's wave backend");
            var random = new Random(34);
            var pm = run.Pm;
            double pressAt = 0, releaseAt = 0;
            long waitFrame = 0;
            float waitTime = 0;
            var judgeNext = false;
            while (!run.Ended && presses.Count < waits)
            {
                run.Frame();
                if (judgeNext)
                {
                    judgeNext = false;
                    presses[^1] = presses[^1] with { JudgedMs = (pm.gamePlay.pressSyncTime - waitTime) * 1000 };
                }
                if (pressAt == 0 && pm.gamePlayState == PM.GamePlayState.PRACTICE)
                {
                    pressAt = RealTimePractice.Now() + 0.05 + random.NextDouble() * 0.2;
                    waitFrame = pm.playSound.audioSourceMR.TimeSamples;
                    waitTime = pm.gamePlay.noteSyncTime;
                }
                if (pressAt > 0 && pressAt < run.NextFrameAt)
                {
                    RealTimePractice.WaitUntil(pressAt);
                    run.Host.Input.QueueKey(PressKey, true, pressAt);
                    presses.Add(new Press(pressAt, waitFrame, run.Output.QueuedMilliseconds, run.Output.DeviceLatencyMilliseconds, double.NaN));
                    releaseAt = pressAt + 0.08;
                    pressAt = 0;
                    judgeNext = true;
                }
                if (releaseAt > 0 && releaseAt < run.NextFrameAt)
                {
                    RealTimePractice.WaitUntil(releaseAt);
                    run.Host.Input.QueueKey(PressKey, false, releaseAt);
                    releaseAt = 0;
                }
                RealTimePractice.WaitUntil(run.NextFrameAt);
            }
            RealTimePractice.WaitUntil(RealTimePractice.Now() + 0.3);
            Console.WriteLine($"// output: {run.Output.BufferCount} × {run.Output.BufferFrames} frames queued, {run.Output.Dropouts} dropouts");
            capture = run.Capture();
        }
        return Report(run, presses, PositionCodedMusic.Stretches(capture));
    }

    readonly record struct Press(double At, long NoteFrame, double QueuedMs, double DeviceMs, double JudgedMs);

    static int Report(RealTimePractice run, List<Press> presses, List<PositionCodedMusic.Stretch> stretches)
    {
        var raw = new List<double>();
        var resumed = new List<double>();
        var excess = new List<double>();
        var judged = new List<double>();
        const double ms = 1000.0 / PositionCodedMusic.Rate;
        foreach (var press in presses)
        {
            if (!double.IsNaN(press.JudgedMs)) judged.Add(press.JudgedMs);
            var p = run.WaveFrameAt(press.At);
            var s = stretches.FirstOrDefault(x => x.FirstWave > p - PositionCodedMusic.Rate / 100);
            if (s.LastWave == 0) continue;
            var first = PositionCodedMusic.Near(s.FirstClip, press.NoteFrame);
            raw.Add((s.FirstWave - p) * ms + press.DeviceMs);
            var heardAt = (s.FirstWave - (first - press.NoteFrame) - p) * ms + press.DeviceMs;
            resumed.Add(heardAt);
            excess.Add(heardAt - press.QueuedMs);
        }
        if (resumed.Count == 0)
        {
            Console.WriteLine("wait resume: no resumed music found in the capture");
            return 1;
        }
        Console.WriteLine($"presses: {presses.Count}, resumed music found after {resumed.Count}");
        Console.WriteLine($"press -> first resumed sample heard: {Summary(raw)}");
        Console.WriteLine($"press -> the note's frame heard (phase of the resumed music): {Summary(resumed)}");
        Console.WriteLine($"  over the output latency at the press (queue + device, median {Median(presses.Select(x => x.QueuedMs))} ms): {Summary(excess)}");
        Console.WriteLine($"judged offset of the presses in the wait: {Summary(judged)}");
        Console.WriteLine($"  the device's start is known to {(run.Opened - run.Opening) * 1000:F1} ms");
        var worst = excess.Max();
        var met = worst <= 3;
        Console.WriteLine($"target: resumed <= output latency + 3 ms: {(met ? "met" : "NOT met")} (max {worst:F2} ms)");
        return met ? 0 : 2;
    }

    static string Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? "-" : sorted[sorted.Length / 2].ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    }

    static string Summary(List<double> values)
    {
        if (values.Count == 0) return "none";
        var sorted = values.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        return $"median {P(0.5):F2} ms, p5 {P(0.05):F2}, p95 {P(0.95):F2}, min {sorted[0]:F2}, max {sorted[^1]:F2}";
    }
}
