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

    /// <summary>Frames a second while the screen stands still (nothing moves, nothing plays towards an end); 0 keeps the full rate.</summary>
    public int IdleFrameRate { get; init; } = QVPlayGame.IdleFrameRate;

    /// <summary>Saves a PNG of the window after <see cref="ScreenshotFrames"/> frames, then quits.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 60;
}

/// <summary>Reads the window program's command line; a bad option is an error with a message, never an exception.</summary>
public static class DesktopOptionsParser
{
    public sealed record Result(DesktopOptions? Options, string? Error, bool Help);

    public static Result Parse(IReadOnlyList<string> args)
    {
        var request = new Cli.DesktopCommandLine().Read(args);
        return new Result(request.Window, request.Error, request.IsAnswer);
    }
}
