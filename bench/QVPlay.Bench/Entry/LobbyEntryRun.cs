/*
 * Runs the desktop game from a cold start to the lobby's song list and judges the work of each
 * frame against a limit. Run makes a temporary folder and hands it to Measure, which starts the
 * embedded server, opens the window and does the rest inside the FrameDrawn handler: record the
 * frame, let SplashSteps or LobbySteps act through the shared player, then check for failure or
 * the end. Moments kept as nullable seconds on one clock decide which stage comes next.
 * EntryReport prints the figures once the window has closed.
 */
using System.Diagnostics;
using QVPlay.Bench.Audio;
using QVPlay.Desktop;
using QVPlay.Desktop.Startup;

namespace QVPlay.Bench.Entry;

/// <summary>
/// A player's first start to the lobby in the real window (run it under xvfb-run -a where there is no display), in a
/// fresh process with an empty data folder: the embedded server starts (building its content), the first-run
/// choice, the login form (the account made on the server beforehand), the notices and the start button, all by
/// clicks and typing through the X test extension; then SECONDS in the lobby. Every frame is recorded (see
/// <see cref="FrameRecorder"/>) and the longest are reported with what the game was doing in them.
/// </summary>
public static class LobbyEntryRun
{
    public const double Goal = 4;
    const string Email = "bench@example.com", Password = "lobby-entry-7";

    /// <summary>
    /// Returns 0 when the goal was met, 2 when a counted frame passed it, and 1 when the run failed
    /// before there was anything to judge.
    /// </summary>
    public static int Run(double seconds, double pause, bool compiles = false)
    {
        var root = Path.Combine(Path.GetTempPath(), $"qvplay-bench-entry-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        try
        {
            return Measure(root, seconds, TimeSpan.FromSeconds(pause), compiles);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static int Measure(string root, double seconds, TimeSpan pause, bool compiles)
    {
        // Read before the server and the window start, so the first figure leaves out this run's
        // own load.
        var loadAtStart = Load();
        WaveBackendSetup.Use(root, Path.Combine(root, "mix.wav"));
        var options = new DesktopOptions { DataRoot = Path.Combine(root, "data"), SizeChosen = true };
        QVPlay.Content.Audio.MusicRenderer.UseSoundFont(options.SoundFont, _ => { });
        var clock = Stopwatch.StartNew();
        var startup = StartupWork.EmbeddedServer(options.Folders(), TextWriter.Null);
        // Made on the thread that later runs the game, because the listener keeps the id of the
        // thread that constructs it.
        using var jit = compiles ? new MainThreadCompiles() : null;
        var origin = DateTime.UtcNow;
        // Room for 250 frames a second over the 240 s limit, so the list need not grow in the
        // middle of a measured frame.
        var recorder = new FrameRecorder(60_000);
        var steps = new SplashSteps(Email, Password);
        var lobby = new LobbySteps();
        using var player = new XTestPlayer(pause);
        Task? account = null;
        double? readyAt = null, startAt = null, lobbyAt = null, settledAt = null, listAt = null;
        bool? warmedUp = null;
        int startFrame = -1, lobbyFrame = -1;
        string? failure = null;
        try
        {
            using var game = new QVPlayGame(options, host => DesktopStartup.Install(host, options), startup);
            game.FrameDrawn += g =>
            {
                recorder.Record(g);
                var now = clock.Elapsed.TotalSeconds;
                if (readyAt == null && startup.Progress.IsDone)
                {
                    readyAt = now;
                    // Not awaited: the request runs beside the frames, and the login step waits
                    // until the task has succeeded.
                    account = startup.Server is { } server ? MakeAccount(server.HostAndPort) : null;
                    if (account == null) failure = "the built-in server did not start: " + startup.Progress.Failure;
                }
                if (startAt == null)
                {
                    steps.Next(g, player, account is { IsCompletedSuccessfully: true });
                    if (steps.Started) (startAt, startFrame) = (now, recorder.Frames.Count - 1);
                }
                // Record has just added this frame, so the last entry is the current one and Count
                // - 1 is its index.
                var last = recorder.Frames[^1];
                if (lobbyAt == null && last is { Phase: EntryPhase.Load, Scene: "Lobby" })
                {
                    (lobbyAt, lobbyFrame) = (now, recorder.Frames.Count - 1);
                    // Read at this moment, since the line may still reach the log later.
                    warmedUp = g.Engine.Log.Contains("methods compiled ahead");
                }
                // The lobby counts as settled at the first frame with no cover over it.
                if (lobbyAt != null && settledAt == null && last.Phase == EntryPhase.Screen) settledAt = now;
                // a moment on the menu as it stands, then the song list
                if (now - settledAt >= seconds && listAt == null)
                {
                    lobby.Next(g, player);
                    // This frame is already recorded, so "list" marks the frames from the next one
                    // on.
                    if (lobby.ListAsked) (listAt, recorder.Stage) = (now, "list");
                }
                if (account is { IsFaulted: true }) failure = "the account could not be made: " + account.Exception!.GetBaseException().Message;
                failure ??= player.Problem;
                if (failure == null && now > 240) failure = "the lobby was not reached in 240 s";
                if (failure == null && now - settledAt > seconds + 30 && listAt == null) failure = "the song list was not opened";
                // Comparisons with a null moment are false, so this waits for the list. With
                // seconds = 20 and the lobby settled at 50, the list is asked for from 70 on, and
                // the exit comes 20 s after that.
                if (failure != null || now - listAt >= seconds) g.Exit();
                recorder.Done();
            };
            game.Run();
        }
        finally
        {
            // The game is disposed by now, so the server outlives the window even when a frame
            // throws.
            startup.Stop();
        }
        // A window closed early leaves no failure text, only a lobbyFrame of -1.
        if (failure != null || lobbyFrame < 0)
        {
            Console.WriteLine($"lobby entry: {failure ?? "the lobby was not reached"}");
            return 1;
        }
        var report = new EntryReport(recorder.Frames, startFrame, lobbyFrame, Goal);
        Console.WriteLine($"lobby entry, a fresh process: server and content ready {readyAt:F1} s after the window opened, start clicked at {startAt:F1} s, " +
                          $"the lobby built at {lobbyAt:F1} s (code compiled ahead by then: {(warmedUp == true ? "yes" : "no")}), the song list asked for at {listAt:F1} s; " +
                          $"load average {loadAtStart} at the start, {Load()} at the end, {Environment.ProcessorCount} cores");
        foreach (var m in steps.Messages) Console.WriteLine($"a message on the way: {m}");
        var met = report.Print();
        if (jit != null)
        {
            Console.WriteLine("compiled on the main thread from the start click on (at: seconds, as the frames'):");
            foreach (var (at, method) in jit.Compiled.Where(c => (c.At - origin).TotalSeconds >= startAt))
                Console.WriteLine($"{(at - origin).TotalSeconds,7:F2}  {method}");
        }
        return met ? 0 : 2;
    }

    static async Task MakeAccount(string hostAndPort)
    {
        using var http = new HttpClient { BaseAddress = new Uri("http://" + hostAndPort + "/") };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["id"] = Email,
            ["pw"] = Password,
            ["accountkey"] = "B123456781234567",
            ["username"] = "Bench",
            ["logo"] = "1",
        });
        using var reply = await http.PostAsync("QV/DataBase/membership.php", form);
        // An error status faults the task, which the frame handler turns into the run's failure.
        reply.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The first field is the one-minute average: "0.52 0.58 0.59 1/467 1234" gives "0.52".
    /// </summary>
    static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
