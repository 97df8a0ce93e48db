/*
 * Declares the window program's options and maps a parse onto DesktopOptions. AddTo registers them
 * before parsing, and Read then looks the values up through the same option objects, so both calls
 * belong to one instance. Read also takes the raw arguments, because opposing flags are settled by
 * their order.
 */
using System.CommandLine;

namespace QVPlay.Desktop.Cli;

/// <summary>The window program's options, read into <see cref="DesktopOptions"/>.</summary>
sealed class WindowArguments
{
    /// <summary>
    /// Shared by --width, --height and --frames; the numbers in the text must follow the bounds
    /// passed there.
    /// </summary>
    const string Whole = "needs a whole number from 1 to 100000";

    /// <summary>
    /// This flag and --piano are registered so that the parser accepts them, but Read takes the
    /// choice from the raw arguments instead of their values.
    /// </summary>
    readonly Option<bool> _drum = CliValues.Flag("--drum", "play the drum flavour (default: piano)");
    readonly Option<bool> _piano = CliValues.Flag("--piano", "play the piano flavour (the default)");
    readonly Option<string?> _server = CliValues.Text("--server", "HOST", "offer this server as the alternative to the built-in one", "--server needs a host name");
    readonly Option<string?> _data = CliValues.Text("--data", "DIR", "keep data and downloads under DIR instead of the user's folders", "--data needs a folder");
    readonly Option<string?> _midi = CliValues.Text("--midi-device", "PATH", "read raw MIDI bytes from this file or named pipe", "--midi-device needs a file or pipe path");
    readonly Option<string?> _soundFont = CliValues.Text("--soundfont", "FILE", "sound the keys, pads and built music with this General MIDI soundfont (.sf2)", "--soundfont needs a file path");
    readonly Option<bool> _windowed = CliValues.Flag("--windowed", "start in a window (default)");
    readonly Option<bool> _fullScreen = CliValues.Flag("--fullscreen", "start full screen");
    readonly Option<int> _width = CliValues.Int("--width", "N", "window width in pixels", 1, 100_000, 1280, "--width " + Whole);
    readonly Option<int> _height = CliValues.Int("--height", "N", "window height in pixels", 1, 100_000, 720, "--height " + Whole);
    /// <summary>
    /// Has its own message because its range differs from the shared one. The default 0 is outside
    /// that range and means the display's refresh rate.
    /// </summary>
    readonly Option<int> _maxFps = CliValues.Int("--max-fps", "N", "frames a second at most (default: the display's refresh)", 10, 1000, 0,
        "--max-fps needs a whole number from 10 to 1000");
    readonly Option<string?> _screenshot = CliValues.Text("--screenshot", "PATH", "save a PNG of the window after --frames frames, then quit", "--screenshot needs a file path");
    readonly Option<int> _frames = CliValues.Int("--frames", "N", "frames to draw before the screenshot", 1, 100_000, 60, "--frames " + Whole);
    readonly Option<bool> _demo = CliValues.Flag("--demo", "open the engine's demonstration scene instead of the game");

    public void AddTo(Command command)
    {
        // An option left out of this array is not recognised on the command line, even if Read
        // asks for it.
        foreach (var o in new Option[] { _drum, _piano, _server, _data, _midi, _soundFont, _windowed, _fullScreen, _width, _height, _maxFps, _screenshot, _frames, _demo })
            command.Options.Add(o);
    }

    /// <summary>
    /// Pass the same arguments that produced the parse, since two separate flag values cannot tell
    /// which came last. SizeChosen asks whether a size was typed, not whether it differs from the
    /// default: "--width 1280" alone sets it, with Height staying 720, while neither option leaves
    /// it false.
    /// </summary>
    public DesktopOptions Read(ParseResult parse, IReadOnlyList<string> args) => new()
    {
        Drum = CliValues.LastWins(args, "--drum", "--piano"),
        Demo = parse.GetValue(_demo),
        Server = parse.GetValue(_server),
        DataRoot = parse.GetValue(_data),
        MidiDevice = parse.GetValue(_midi),
        SoundFont = parse.GetValue(_soundFont),
        FullScreen = CliValues.LastWins(args, "--fullscreen", "--windowed"),
        Width = parse.GetValue(_width),
        Height = parse.GetValue(_height),
        SizeChosen = parse.GetResult(_width) is { Implicit: false } || parse.GetResult(_height) is { Implicit: false },
        MaxFrameRate = parse.GetValue(_maxFps),
        ScreenshotPath = parse.GetValue(_screenshot),
        ScreenshotFrames = parse.GetValue(_frames),
    };
}
