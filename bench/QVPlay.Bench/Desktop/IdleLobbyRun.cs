using System.Diagnostics;
using QVPlay.Bench.Audio;
using QVPlay.Desktop;
using QVPlay.Engine;
using QVPlay.Testing.Input;

namespace QVPlay.Bench.Desktop;

/// <summary>
/// The processor time of the real window (run it under xvfb-run where there is no display) standing in the lobby's
/// menu with nothing touched: OpenAL on its wave backend, a catalogue of 200 songs, no server reached. After the
/// lobby has settled, the process's user and system time (every thread: the frame, the audio output, the renderer's)
/// over SECONDS of wall time, as a share of one core, and the frames drawn meanwhile. Then a Shift key pressed through
/// the X server's test extension, 20 times, each once the screen has gone still again: the time from the press to the
/// start of the frame that reads it (at the idle rate of 10 a second a late wake would take up to 100 ms). With
/// --full-rate the still screen keeps the display's rate, as before the idle rate existed.
/// </summary>
public static class IdleLobbyRun
{
    public const double Goal = 0.5;
    const double Settle = 5;
    const int Presses = 20;

    public static int Run(double seconds, bool fullRate)
    {
        var root = Path.Combine(Path.GetTempPath(), $"qvplay-bench-idle-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        try
        {
            return Measure(root, seconds, fullRate);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static int Measure(string root, double seconds, bool fullRate)
    {
        WaveBackendSetup.Use(root, Path.Combine(root, "mix.wav"));
        var options = new DesktopOptions
        {
            DataRoot = Path.Combine(root, "data"),
            Server = "127.0.0.1:9",
            SizeChosen = true,
            IdleFrameRate = fullRate ? 0 : QVPlayGame.IdleFrameRate,
        };
        var clock = Stopwatch.StartNew();
        double? lobbyAt = null, startedAt = null;
        double cpuStart = 0;
        int framesStart = 0;
        (double Cores, double Fps)? result = null;
        var sent = new System.Collections.Concurrent.ConcurrentQueue<double>();
        var wakes = new List<double>();
        Thread? presser = null;
        using var game = new QVPlayGame(options, OpenLobby);
        game.FrameDrawn += g =>
        {
            foreach (var e in g.Engine.Input.KeyEvents)
                if (e is { Key: QVPlay.Engine.Input.Key.LeftShift, Down: true } && sent.TryDequeue(out var at))
                    wakes.Add((g.Engine.Input.FrameTimestamp - at) * 1000);
            var now = clock.Elapsed.TotalSeconds;
            if (wakes.Count >= Presses || now - startedAt > seconds + 60) g.Exit();
            if (result != null) return;
            if (lobbyAt == null && LM.For(g.Engine) != null) lobbyAt = now;
            if (lobbyAt is not { } seen) return;
            if (startedAt == null && now - seen >= Settle)
            {
                (startedAt, cpuStart, framesStart) = (now, ProcessCpuSeconds(), g.FramesDrawn);
                return;
            }
            if (startedAt is { } from && now - from >= seconds)
            {
                var wall = now - from;
                result = ((ProcessCpuSeconds() - cpuStart) / wall, (g.FramesDrawn - framesStart) / wall);
                presser = new Thread(() => Press((QVPlayGame)g, sent)) { IsBackground = true };
                presser.Start();
            }
        };
        game.Run();
        presser?.Join();

        if (result is not { } r)
        {
            Console.WriteLine("idle lobby: the lobby was not reached");
            return 1;
        }
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"idle lobby{(fullRate ? " at the full rate" : "")}: {r.Cores:F3} cores over {seconds:F0} s, {r.Fps:F1} frames a second (load average {load}, {Environment.ProcessorCount} cores)");
        Console.WriteLine($"goal <= {Goal} core: {(r.Cores <= Goal ? "met" : "NOT met")}");
        if (wakes.Count > 0)
        {
            wakes.Sort();
            Console.WriteLine($"a key pressed on the still screen to the frame that reads it, {wakes.Count} presses: median {wakes[wakes.Count / 2]:F2} ms, longest {wakes[^1]:F2} ms");
        }
        else Console.WriteLine("no key press reached the game (no X test extension?)");
        return fullRate || r.Cores <= Goal ? 0 : 2;
    }

    // Each press waits until the screen has stood still long enough to be at the idle rate again.
    static void Press(QVPlayGame game, System.Collections.Concurrent.ConcurrentQueue<double> sent)
    {
        var random = new Random(7);
        for (var i = 0; i < Presses; i++)
        {
            Thread.Sleep(600 + random.Next(100));
            while (game.Pacer is { IdleHz: > 0, Idle: false }) Thread.Sleep(10);
            Thread.Sleep(random.Next(100));
            sent.Enqueue(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            if (XTestClick.Key(0xffe1) is { } problem)
            {
                Console.WriteLine($"no key press: {problem}");
                game.Exit();
                return;
            }
        }
    }

    static void OpenLobby(EngineHost host)
    {
        var session = GameSession.For(host);
        host.GetService<QVPlay.Engine.Prefs.IPreferences>().SetInt(PrefKeys.SyncPanel, 1);
        session.Loaded(new LoadedGame(true, new Account { userName = "Bench", logo = "1" }) { Catalogue = Lobby.LobbyListRun.Catalogue(200) });
        session.OpenLobby();
    }

    // utime and stime of /proc/self/stat, in clock ticks of 100 a second (fields 14 and 15, after the command's closing parenthesis)
    static double ProcessCpuSeconds()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }
}
