using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;
using QVPlay.Game;

namespace QVPlay.Desktop;

/// <summary>
/// <c>play SONG [--drum] [--difficulty N] [--speed S] [--tempo PERCENT] [--mode arcade|practice|lesson] [--autoplay] [--headless] [--report FILE.json] [--max-fps N] [--screenshot FILE.png [--frames N]]</c>:
/// plays one song without the lobby and prints its result line when the song ends.
/// </summary>
public static class PlayCommand
{
    public const string Usage = """
        usage: QVPlay play SONG [options]
          SONG                 a song id (p0001, d0003) from the program's content, a song folder (named by the
                               song id) or a song bundle file
          --drum               the drum flavour (default: piano)
          --difficulty N       1 Easy left, 2 Easy right, 3 Easy, 4 Normal (default), 5 Hard, 6 Original
          --speed S            note speed step 0 to 4 (default 1)
          --tempo PERCENT      75 to 120 in steps of 5 (default 100)
          --mode M             arcade (default), practice or lesson
          --autoplay           play every note by itself
          --headless           no window and no sound, as fast as the CPU allows
          --midi-device PATH   read raw MIDI bytes from this file or named pipe (in the window)
          --report FILE.json   write the run's timing record (each judged press, counts per bar) to this file
          --max-fps N          frames a second in the window, 10 to 1000 (default: the display's refresh)
          --screenshot PATH    save a PNG of the window after --frames frames of the song, then quit
          --frames N           frames of the song to draw before the screenshot (default 300)
        """;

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

    const int DefaultScreenshotFrames = 300;

    public static bool IsPlayCommand(string[] args) => args.Length > 0 && args[0] == "play";

    public static int Run(string[] args)
    {
        var options = Parse(args.Skip(1).ToArray(), out var error);
        if (options == null)
        {
            Console.Error.WriteLine("QVPlay play: " + error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (StartupCheck.Problem(AppFolders.ForCurrentUser) is { } problem)
        {
            Console.Error.WriteLine("QVPlay play: " + problem);
            return StartupCheck.ExitCode;
        }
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

    public static Options? Parse(string[] args, out string error)
    {
        error = "";
        string? song = null, midiDevice = null, report = null, screenshot = null;
        bool drum = false, auto = false, headless = false;
        int difficulty = 4, speed = 1, tempo = 100, frames = DefaultScreenshotFrames, maxFps = 0;
        var mode = GM.MusicListMode.Arcade;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--drum": drum = true; break;
                case "--autoplay": auto = true; break;
                case "--headless": headless = true; break;
                case "--difficulty" when Int(Next(), 1, 6, out difficulty): break;
                case "--speed" when Int(Next(), 0, 4, out speed): break;
                case "--tempo" when Int(Next(), 75, 120, out tempo) && tempo % 5 == 0: break;
                case "--frames" when Int(Next(), 1, 100_000, out frames): break;
                case "--max-fps" when Int(Next(), 10, 1000, out maxFps): break;
                case "--midi-device":
                    midiDevice = Next();
                    if (midiDevice == null)
                    {
                        error = "--midi-device needs a file or pipe path";
                        return null;
                    }
                    break;
                case "--report":
                    report = Next();
                    if (report == null)
                    {
                        error = "--report needs a file path";
                        return null;
                    }
                    break;
                case "--screenshot":
                    screenshot = Next();
                    if (screenshot == null)
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }
                    break;
                case "--mode":
                    switch (Next())
                    {
                        case "arcade": mode = GM.MusicListMode.Arcade; break;
                        case "practice": mode = GM.MusicListMode.Practice; break;
                        case "lesson": mode = GM.MusicListMode.Lesson; break;
                        default: error = "--mode takes arcade, practice or lesson"; return null;
                    }
                    break;
                case "--difficulty" or "--speed" or "--tempo" or "--frames" or "--max-fps":
                    error = $"{a} has a missing or out-of-range value";
                    return null;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) || song != null)
                    {
                        error = $"unexpected argument '{a}'";
                        return null;
                    }
                    song = a;
                    break;
            }
        }
        if (song == null)
        {
            error = "no song given";
            return null;
        }
        if (screenshot != null && headless)
        {
            error = "--screenshot needs the window (leave out --headless)";
            return null;
        }
        return new Options(song, drum, difficulty, speed, tempo, mode, auto, headless)
        {
            MidiDevice = midiDevice,
            Report = report,
            Screenshot = screenshot,
            ScreenshotFrames = frames,
            MaxFrameRate = maxFps,
        };

        static bool Int(string? s, int min, int max, out int value) =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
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
            songEnded = h =>
            {
                Console.WriteLine(ResultLine(GM.For(h).playScoreInfo));
                Console.WriteLine(GM.For(h).playTiming.Line());
                Finish(WriteReport(o, GM.For(h)), null);
            },
            left = _ => Finish(0, null),
        });
        session.LoadAndPlay(o.Song, word =>
        {
            if (word == null) errors.WriteLine($"QVPlay play: the song has no chart for difficulty {o.Difficulty}");
            else if (reason != null) errors.WriteLine($"QVPlay play: the song did not load ({word}): {reason}");
            Finish(1, word);
        });
    }

    /// <summary>Writes the timing report when one was asked for; 0, or 1 with a message when the file cannot be written.</summary>
    public static int WriteReport(Options o, GM gm)
    {
        if (o.Report == null) return 0;
        try
        {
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
        if (exit == null)
        {
            Console.WriteLine(ResultLine(gm.playScoreInfo));
            Console.WriteLine(gm.playTiming.Line());
            return WriteReport(o, gm);
        }
        return exit.Value;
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
            if (PM.For(g.Engine) != null && ++drawn == frames) g.SaveScreenshotAndExit(path);
        };
    }
}
