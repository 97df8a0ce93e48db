using QVPlay.Desktop;
using QVPlay.Engine;
using QVPlay.Engine.Input;

namespace QVPlay.Bench.Desktop;

/// <summary>
/// Computer-key presses through the real window against the stamps they reach the engine with: the demo scene in
/// the window (run it under xvfb-run -a without a display), frames capped at a rate, and a sender on its own X
/// connection pressing "a" at random moments 40 to 90 ms apart through the test extension. Each press's error is
/// its stamp minus the moment it was sent; the frame's own input stamp is shown beside it, as a press stamped when
/// the frame takes it would be. On a busy machine the X server itself may handle a request late, and the event
/// exists only from then: the sender's round trip after each press bounds that moment, and a stamp later than the
/// round trip's return is late by the game's own doing. Frame work (a spin in each frame) makes frames slow, as on a loaded machine, where
/// they take most of a refresh and no events are read between them. With <c>play</c> the window plays the demo song
/// p0001 by autoplay instead (OpenAL on its wave backend) and the key is "z", the computer keyboard's C: the run also
/// counts the presses the instrument played on the key reader's thread, before their frame.
/// </summary>
public static class KeyStampsRun
{
    const double GoalQuietMs = 1, GoalSlowMs = 2;

    public static int Run(int presses, int maxFps, double frameWorkMs, bool play = false)
    {
        using var keys = XTestKeys.Open(play ? 0x7aul : 0x61ul, out var problem);
        if (keys == null)
        {
            Console.WriteLine($"key stamps: {problem}");
            return 1;
        }
        var root = Path.Combine(Path.GetTempPath(), $"qvplay-bench-keys-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        try
        {
            return Measure(keys, root, presses, maxFps, frameWorkMs, play);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static int Measure(XTestKeys keys, string root, int presses, int maxFps, double frameWorkMs, bool play)
    {
        var sent = new List<(double Sent, double Made)>(presses);
        var stamps = new List<(double Stamp, double Frame)>(presses);
        var frameMs = new List<double>();
        var done = false;
        var desktop = new DesktopOptions { Width = 1280, Height = 720, MaxFrameRate = maxFps, DataRoot = Path.Combine(root, "data") };
        var key = play ? Key.Z : Key.A;
        var sounded = 0;
        Action<EngineHost> scene = QVPlay.Desktop.Demo.DemoScene.Install;
        if (play)
        {
            QVPlay.Bench.Audio.WaveBackendSetup.Use(root, Path.Combine(root, "mix.wav"));
            var found = PlaySongLookup.Find("p0001", false, desktop.Folders(), Console.Out, out var error) ?? throw new InvalidOperationException(error);
            var options = PlayCommand.Parse([found.Path, "--autoplay"], out error) ?? throw new InvalidOperationException(error);
            scene = host => PlayCommand.Install(host, options, (_, _) => host.Quit());
        }
        using var game = new QVPlayGame(desktop, scene);
        Thread? sender = null;
        var ready = 0;
        double lastFrame = 0;
        game.FrameDrawn += g =>
        {
            var input = g.Engine.Input;
            foreach (var e in input.KeyEvents)
                if (e.Key == key && e.Down)
                {
                    stamps.Add((e.Timestamp, input.FrameTimestamp));
                    if (e.Sounded) sounded++;
                }
            var now = Now();
            if (lastFrame > 0 && sender != null) frameMs.Add((now - lastFrame) * 1000);
            lastFrame = now;
            if (frameWorkMs > 0)
                while (Now() - now < frameWorkMs / 1000) Thread.SpinWait(20);
            // The window has settled and has the keyboard's focus after its first frames (the song plays, with a song).
            var settled = !play || PM.For(g.Engine) is { gamePlayState: PM.GamePlayState.PLAY };
            if (settled && ++ready == 30)
            {
                sender = new Thread(() =>
                {
                    var random = new Random(34);
                    for (var i = 0; i < presses; i++)
                    {
                        Thread.Sleep(30 + random.Next(40));
                        lock (sent) sent.Add(keys.Send(press: true));
                        Thread.Sleep(10);
                        _ = keys.Send(press: false);
                    }
                    Thread.Sleep(300);
                    done = true;
                })
                { IsBackground = true };
                sender.Start();
            }
            if (done || g.FramesDrawn > 200_000) g.Exit();
        };
        game.Run();

        if (stamps.Count != sent.Count)
        {
            Console.WriteLine($"key stamps: {sent.Count} presses sent, {stamps.Count} reached the engine");
            return 1;
        }
        var errors = new List<double>();
        var frameErrors = new List<double>();
        var server = new List<double>();
        var beyond = new List<double>();
        for (var i = 0; i < sent.Count; i++)
        {
            errors.Add((stamps[i].Stamp - sent[i].Sent) * 1000);
            frameErrors.Add((stamps[i].Frame - sent[i].Sent) * 1000);
            server.Add((sent[i].Made - sent[i].Sent) * 1000);
            beyond.Add(Math.Max(0, stamps[i].Stamp - sent[i].Made) * 1000);
        }
        frameMs.Sort();
        var cap = game.Pacer is { } p ? $"cap {p.CapHz} a second, display {(p.RefreshHz > 0 ? $"{p.RefreshHz} Hz" : "refresh unknown")}" : "no pacer";
        Console.WriteLine($"key stamps: {sent.Count} presses of \"{(play ? "z" : "a")}\" through the test extension{(play ? " in the play scene" : "")}; {cap}, frame work {frameWorkMs:F1} ms; " +
                          $"frames median {Pct(frameMs, 0.5):F1} ms, 99th {Pct(frameMs, 0.99):F1} ms");
        if (play) Console.WriteLine($"  played on the key reader's thread before their frame: {sounded} of {stamps.Count}");
        Print("stamp - sent", errors);
        Print("frame - sent", frameErrors);
        Print("server made", server);
        Print("stamp - made", beyond);
        var goal = frameWorkMs > 0 ? GoalSlowMs : GoalQuietMs;
        var late = errors.Select(Math.Abs).Order().ToList();
        var ours = beyond.Order().ToList();
        var met = Pct(late, 0.99) <= goal;
        Console.WriteLine($"  goal: |stamp - sent| 99th <= {goal:F0} ms: {(met ? "met" : "NOT met")} ({Pct(late, 0.99):F2} ms); " +
                          $"late beyond the server's round trip: 99th {Pct(ours, 0.99):F2} ms");
        return met ? 0 : 2;
    }

    static void Print(string what, List<double> ms)
    {
        var sorted = ms.Order().ToList();
        Console.WriteLine($"  {what,-13}: mean {ms.Average(),6:F2} ms  median {Pct(sorted, 0.5),6:F2}  99th {Pct(sorted, 0.99),6:F2}  max {sorted[^1],6:F2}  min {sorted[0],6:F2}");
    }

    static double Pct(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    static double Now() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
