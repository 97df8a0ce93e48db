using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;

namespace QVPlay.Desktop;

/// <summary>
/// <c>play SONG [--drum] [--difficulty N] [--speed S] [--tempo PERCENT] [--mode arcade|practice|lesson] [--autoplay] [--headless] [--report FILE.json] [--max-fps N] [--screenshot FILE.png [--frames N]]</c>:
/// plays one song without the lobby and prints its result line when the song ends.
/// </summary>
public static class PlayCommand
{
    public sealed record Options(string Song, bool Drum, int Difficulty, int Speed, int Tempo, GM.MusicListMode Mode, bool AutoPlay, bool Headless)
    {
        public string? MidiDevice { get; init; }

        /// <summary>The song's title when the catalogue knows it; else the play screen shows its id.</summary>
        public string? Title { get; init; }

        /// <summary>Where the run's timing record is written when the song ends; none by default.</summary>
        public string? Report { get; init; }

        /// <summary>A PNG of the window saved after <see cref="ScreenshotFrames"/> frames of the song, then the run ends.</summary>
        public string? Screenshot { get; init; }
        public int ScreenshotFrames { get; init; } = DefaultScreenshotFrames;

        /// <summary>The window's frame cap; 0 for the display's refresh.</summary>
        public int MaxFrameRate { get; init; }
    }

    public const int DefaultScreenshotFrames = 300;

    /// <summary>Runs the parsed command: the song is found (or built), then played headless or in the window.</summary>
    public static int Run(Options options)
    {
        string? error;
        if (StartupCheck.Problem(AppFolders.ForCurrentUser) is { } problem)
        {
            Console.Error.WriteLine("QVPlay play: " + problem);
            return StartupCheck.ExitCode;
        }
        using var logFile = Platform.LogFile.Start(AppFolders.ForCurrentUser().DataFolder);
        PlaySongLookup.Found? found;
        try
        {
            found = PlaySongLookup.Find(options.Song, options.Drum, AppFolders.ForCurrentUser(), Console.Out, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a full or read-only disk while the song is built on demand
            Console.Error.WriteLine($"QVPlay play: song '{options.Song}' could not be built: {e.Message}");
            return 2;
        }
        if (found is null)
        {
            Console.Error.WriteLine("QVPlay play: " + error);
            return 1;
        }
        options = options with { Song = found.Path, Drum = found.Drum, Title = found.Title };
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>The options of <c>play ARGS</c>, or null with the reason.</summary>
    public static Options? Parse(string[] args, out string error)
    {
        var request = new Cli.DesktopCommandLine().Read(["play", .. args]);
        error = request.Error ?? "";
        return request.Play;
    }

    public static string ResultLine(GM.PlayerScoreInfo s) => string.Create(CultureInfo.InvariantCulture,
        $"result score={s.i_Score} maxcombo={s.i_MaxCombo} perfect={s.i_Perfect} great={s.i_Great} good={s.i_Good} bad={s.i_Bad} miss={s.i_Miss}");

    /// <summary>
    /// Sets up the run on <paramref name="host"/>: loads the song through the song loader, then the play scene.
    /// <paramref name="finishOnce"/> gets the exit code and, for a failed load, the loader's result word.
    /// </summary>
    /// <param name="errors">Where a failed load says why; the error stream when not given.</param>
    public static void Install(EngineHost host, Options o, Action<int, string?> finishOnce, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var done = false;
        void Finish(int code, string? word)
        {
            if (done) return;
            done = true;
            finishOnce(code, word);
        }

        // the log is quiet in a play run: a load that fails says why with its word
        string? reason = null;
        var sink = host.Log.Sink;
        host.Log.Sink = (level, line) =>
        {
            if (level != LogLevel.Info) reason = line;
            sink?.Invoke(level, line);
        };
        var session = GameSession.For(host);
        // the loader fills in the rest of the listing from the song
        session.Choose(new DirectPlay.Choice(!o.Drum, o.Mode, o.Difficulty, o.Speed, o.Tempo) { Song = new MusicInfo { title = o.Title! } }, new PlayRunOptions
        {
            autoPlay = o.AutoPlay,
            songEnded = h => Finish(Ended(o, GM.For(h)), null),
            left = _ => Finish(0, null),
        });
        session.LoadAndPlay(o.Song, word =>
        {
            if (word == null) errors.WriteLine($"QVPlay play: the song has no chart for difficulty {o.Difficulty}");
            else if (reason != null) errors.WriteLine($"QVPlay play: the song did not load ({word}): {reason}");
            Finish(1, word);
        });
    }

    /// <summary>The end of a run: its result and timing lines, and the report; the exit code.</summary>
    static int Ended(Options o, GM gm)
    {
        Console.WriteLine(ResultLine(gm.playScoreInfo));
        Console.WriteLine(gm.playTiming.Line());
        return WriteReport(o, gm);
    }

    /// <summary>Writes the timing report when one was asked for; 0, or 1 with a message when the file cannot be written.</summary>
    public static int WriteReport(Options o, GM gm)
    {
        if (o.Report == null) return 0;
        try
        {
            // A missing tick table is written as an empty one.
            TimingReport.Write(o.Report, gm.playTiming, gm.playMusicSelect.jointTickTime ?? Array.Empty<float>());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"QVPlay play: could not write the report '{o.Report}': {e.Message}");
            return 1;
        }
    }

    static int RunHeadless(Options o)
    {
        using var headless = new HeadlessHost();
        GameSession.Begin(headless.Engine, AppFolders.ForCurrentUser());
        int? exit = null;
        Install(headless.Engine, o, (code, word) =>
        {
            exit ??= code;
            if (word != null) Console.WriteLine(word);
        });
        var gm = GM.For(headless.Engine);
        // Loading takes a few frames of the file requests; then the run is bounded by the song's length, since
        // practice and lesson runs wait for keys that nobody presses without autoplay.
        var loading = System.Diagnostics.Stopwatch.StartNew();
        while (exit == null && PM.For(headless.Engine) == null && loading.Elapsed.TotalSeconds < 60)
        {
            headless.Frame();
            // The loader's file requests finish on other threads.
            Thread.Sleep(1);
        }
        var limit = (long)((gm.playMusicSelect.totalPlayTime + 60) * 60 * 4);
        for (long i = 0; exit == null && i < limit; i++) headless.Frame();
        return exit ?? Ended(o, gm);
    }

    static int RunWindow(Options o)
    {
        var exit = 0;
        var desktop = new DesktopOptions { Drum = o.Drum, MidiDevice = o.MidiDevice, MaxFrameRate = o.MaxFrameRate };
        try
        {
            using var game = new QVPlayGame(desktop, host => Install(host, o, (code, word) =>
            {
                exit = code;
                if (word != null) Console.WriteLine(word);
                host.Quit();
            }));
            if (o.Screenshot is { } path) ShootAfterSongFrames(game, path, o.ScreenshotFrames);
            game.Run();
            if (exit == 0) exit = game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"QVPlay could not open its window: {e.Message}");
            return 1;
        }
        return exit;
    }

    // The frames are counted from the first one of the play scene, so the picture shows the song however long loading took.
    static void ShootAfterSongFrames(QVPlayGame game, string path, int frames)
    {
        var drawn = 0;
        game.FrameDrawn += g =>
        {
            // The null test comes first, so frames drawn while loading do not advance the count.
            // Comparing for equality takes the picture once: with 300 it is the 300th frame drawn
            // with the play scene present, and later frames pass by.
            if (PM.For(g.Engine) != null && ++drawn == frames) g.SaveScreenshotAndExit(path);
        };
    }
}
