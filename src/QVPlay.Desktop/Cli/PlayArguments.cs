/*
 * Declares the play command's song argument and options and turns a finished parse into
 * PlayCommand.Options. AddTo must run on the command before parsing, and Read on the same instance
 * afterwards, because values are looked up by the option objects held in the fields. Ranges and
 * words are checked option by option as declared here, while Read checks what needs more than one
 * value or its own message.
 */
using System.CommandLine;

namespace QVPlay.Desktop.Cli;

/// <summary>The play command's song and options, read into <see cref="PlayCommand.Options"/>.</summary>
sealed class PlayArguments
{
    /// <summary>
    /// Starts with a space because the option's name is put in front, giving "--speed has a missing
    /// or out-of-range value".
    /// </summary>
    const string OutOfRange = " has a missing or out-of-range value";

    /// <summary>
    /// Zero is allowed so that a missing song reaches Read, which answers with its own message.
    /// </summary>
    readonly Argument<string?> _song = new("SONG")
    {
        Description = "a song id (p0001, d0003) from the program's content, a song folder (named by the song id) or a song bundle file",
        Arity = ArgumentArity.ZeroOrOne,
    };
    readonly Option<bool> _drum = CliValues.Flag("--drum", "the drum flavour (default: piano)");
    readonly Option<int> _difficulty = CliValues.Int("--difficulty", "N", "1 Easy left, 2 Easy right, 3 Easy, 4 Normal (default), 5 Hard, 6 Original", 1, 6, 4, "--difficulty" + OutOfRange);
    readonly Option<int> _speed = CliValues.Int("--speed", "S", "note speed step 0 to 4", 0, 4, 1, "--speed" + OutOfRange);
    /// <summary>
    /// The last argument narrows the range to multiples of 5, so 95 passes and 97 is refused though
    /// it lies between 75 and 120.
    /// </summary>
    readonly Option<int> _tempo = CliValues.Int("--tempo", "PERCENT", "75 to 120 in steps of 5", 75, 120, 100, "--tempo" + OutOfRange, n => n % 5 == 0);
    readonly Option<GM.MusicListMode> _mode = CliValues.NeedsValue(new Option<GM.MusicListMode>("--mode")
    {
        Description = "arcade (default), practice or lesson",
        HelpName = "M",
        Arity = ArgumentArity.ZeroOrOne,
        DefaultValueFactory = _ => GM.MusicListMode.Arcade,
        CustomParser = r =>
        {
            // Anything but exactly one token becomes null and falls to the default case, as an
            // unknown word does. Matching is case-sensitive, so "Arcade" is refused.
            switch (r.Tokens.Count == 1 ? r.Tokens[0].Value : null)
            {
                case "arcade": return GM.MusicListMode.Arcade;
                case "practice": return GM.MusicListMode.Practice;
                case "lesson": return GM.MusicListMode.Lesson;
                default:
                    // The added error is what rejects the input; the mode returned after it only
                    // satisfies the signature.
                    r.AddError(ModeChoices);
                    return GM.MusicListMode.Arcade;
            }
        },
    }, ModeChoices);

    const string ModeChoices = "--mode takes arcade, practice or lesson";
    readonly Option<bool> _autoPlay = CliValues.Flag("--autoplay", "play every note by itself");
    readonly Option<bool> _headless = CliValues.Flag("--headless", "no window and no sound, as fast as the CPU allows");
    readonly Option<string?> _midi = CliValues.Text("--midi-device", "PATH", "read raw MIDI bytes from this file or named pipe (in the window)", "--midi-device needs a file or pipe path");
    readonly Option<string?> _report = CliValues.Text("--report", "FILE.json", "write the run's timing record (each judged press, counts per bar) to this file", "--report needs a file path");
    /// <summary>
    /// The default 0 lies outside 10 to 1000 on purpose: it stands for "no limit given", which a
    /// user cannot type as a number.
    /// </summary>
    readonly Option<int> _maxFps = CliValues.Int("--max-fps", "N", "frames a second in the window, 10 to 1000 (default: the display's refresh)", 10, 1000, 0, "--max-fps" + OutOfRange);
    readonly Option<string?> _screenshot = CliValues.Text("--screenshot", "PATH", "save a PNG of the window after --frames frames of the song, then quit", "--screenshot needs a file path");
    readonly Option<int> _frames = CliValues.Int("--frames", "N", "frames of the song to draw before the screenshot", 1, 100_000,
        PlayCommand.DefaultScreenshotFrames, "--frames" + OutOfRange);

    public void AddTo(Command command)
    {
        command.Arguments.Add(_song);
        // A new option must be added to this array as well as to Read, or the command line will
        // not recognise it.
        foreach (var o in new Option[] { _drum, _difficulty, _speed, _tempo, _mode, _autoPlay, _headless, _midi, _report, _maxFps, _screenshot, _frames })
            command.Options.Add(o);
    }

    /// <summary>The run the parse asks for, or null with the reason.</summary>
    public PlayCommand.Options? Read(ParseResult parse, out string error)
    {
        error = "";
        // Only null counts as missing here; whether the text names a real song is not checked.
        if (parse.GetValue(_song) is not { } song)
        {
            error = "no song given";
            return null;
        }
        var headless = parse.GetValue(_headless);
        var screenshot = parse.GetValue(_screenshot);
        // A screenshot is taken of the window, which a headless run does not open, so the pair is
        // refused before any options are built.
        if (screenshot != null && headless)
        {
            error = "--screenshot needs the window (leave out --headless)";
            return null;
        }
        return new PlayCommand.Options(song, parse.GetValue(_drum), parse.GetValue(_difficulty), parse.GetValue(_speed), parse.GetValue(_tempo),
            parse.GetValue(_mode), parse.GetValue(_autoPlay), headless)
        {
            MidiDevice = parse.GetValue(_midi),
            Report = parse.GetValue(_report),
            Screenshot = screenshot,
            ScreenshotFrames = parse.GetValue(_frames),
            MaxFrameRate = parse.GetValue(_maxFps),
        };
    }
}
