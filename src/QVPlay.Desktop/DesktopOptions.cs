using QVPlay.Engine.Platform;

namespace QVPlay.Desktop;

/// <summary>How the player was started.</summary>
public sealed record DesktopOptions
{
    public bool Drum { get; init; }

    /// <summary>Opens the engine's demonstration scene instead of the game (no server is started).</summary>
    public bool Demo { get; init; }

    /// <summary>The alternative server of the first-run choice (the built-in one on 127.0.0.1 is the default).</summary>
    public string? Server { get; init; }

    /// <summary>A folder holding the data and cache folders instead of the user's own (portable installs, tests).</summary>
    public string? DataRoot { get; init; }

    /// <summary>Raw MIDI bytes from this file or named pipe instead of the system's MIDI devices.</summary>
    public string? MidiDevice { get; init; }

    /// <summary>The General MIDI soundfont the struck keys and pads, and the content built on first start, sound with (default: the system's).</summary>
    public string? SoundFont { get; init; }

    /// <summary>The data and cache folders these options name.</summary>
    /// <exception cref="ArgumentException">An empty <c>--data</c>, which would silently mean the current folder.</exception>
    public AppFolders Folders() => DataRoot is not { } root ? AppFolders.ForCurrentUser()
        : string.IsNullOrWhiteSpace(root) ? throw new ArgumentException($"--data '{root}' names no folder")
        : AppFolders.UnderRoot(root);

    public bool FullScreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The size was given on the command line; otherwise the window opens as it was last closed.</summary>
    public bool SizeChosen { get; init; }

    /// <summary>
    /// Frames a second at most; 0 for the display's refresh rate (120 when unknown). With vsync working the display
    /// sets the pace unless this is lower.
    /// </summary>
    public int MaxFrameRate { get; init; }

    /// <summary>Saves a PNG of the window after <see cref="ScreenshotFrames"/> frames, then quits.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 60;

    public const string Usage = """
        usage: QVPlay [options]
          --drum               play the drum flavour (default: piano)
          --server HOST        offer this server as the alternative to the built-in one
          --data DIR           keep data and downloads under DIR instead of the user's folders
          --midi-device PATH   read raw MIDI bytes from this file or named pipe
          --soundfont FILE     sound the keys, pads and built music with this General MIDI soundfont (.sf2)
          --windowed           start in a window (default)
          --fullscreen         start full screen
          --width N            window width in pixels (default 1280)
          --height N           window height in pixels (default 720)
          --max-fps N          frames a second at most (default: the display's refresh)
          --screenshot PATH    save a PNG of the window after --frames frames, then quit
          --frames N           frames to draw before the screenshot (default 60)
          --demo               open the engine's demonstration scene instead of the game
          --help               show this help
        """;
}

/// <summary>Reads the command line; a bad option is an error with a message, never an exception.</summary>
public static class DesktopOptionsParser
{
    public sealed record Result(DesktopOptions? Options, string? Error, bool Help);

    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h": return new Result(null, null, true);
                case "--drum": o = o with { Drum = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--piano": o = o with { Drum = false }; break;
                case "--windowed": o = o with { FullScreen = false }; break;
                case "--fullscreen": o = o with { FullScreen = true }; break;
                case "--server":
                    if (!TryValue(args, ref i, out var host) || host.StartsWith("--", StringComparison.Ordinal)) return Fail("--server needs a host name");
                    o = o with { Server = host };
                    break;
                case "--data":
                    if (!TryValue(args, ref i, out var root)) return Fail("--data needs a folder");
                    o = o with { DataRoot = root };
                    break;
                case "--midi-device":
                    if (!TryValue(args, ref i, out var device)) return Fail("--midi-device needs a file or pipe path");
                    o = o with { MidiDevice = device };
                    break;
                case "--soundfont":
                    if (!TryValue(args, ref i, out var soundFont)) return Fail("--soundfont needs a file path");
                    o = o with { SoundFont = soundFont };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var path)) return Fail("--screenshot needs a file path");
                    o = o with { ScreenshotPath = path };
                    break;
                case "--max-fps":
                    if (!TryValue(args, ref i, out var fps) || !int.TryParse(fps, out var hz) || hz < 10 || hz > 1000)
                        return Fail("--max-fps needs a whole number from 10 to 1000");
                    o = o with { MaxFrameRate = hz };
                    break;
                case "--width" or "--height" or "--frames":
                    if (!TryValue(args, ref i, out var text) || !int.TryParse(text, out var n) || n < 1 || n > 100_000)
                        return Fail($"{arg} needs a whole number from 1 to 100000");
                    o = arg switch
                    {
                        "--width" => o with { Width = n, SizeChosen = true },
                        "--height" => o with { Height = n, SizeChosen = true },
                        _ => o with { ScreenshotFrames = n },
                    };
                    break;
                default: return Fail($"unknown option '{arg}'");
            }
        }
        return new Result(o, null, false);
    }

    static Result Fail(string message) => new(null, message, false);

    static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = i + 1 < args.Count ? args[i + 1] : "";
        if (i + 1 >= args.Count) return false;
        i++;
        return true;
    }
}
