using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;

namespace QVPlay.Desktop.Cli;

/// <summary>
/// The desktop program's command line on System.CommandLine, as the server's and the content builder's: the window's
/// options on the root, the play command beneath it, --help and --version.
/// </summary>
public sealed class DesktopCommandLine
{
    readonly WindowArguments _window = new();
    readonly PlayArguments _play = new();
    readonly Command _playCommand = new("play", "play one song without the lobby and print its result line when it ends");

    public DesktopCommandLine()
    {
        Root = new RootCommand("QVPlay, the falling-note music-learning game: opens its window with the built-in server beside it");
        _window.AddTo(Root);
        _play.AddTo(_playCommand);
        Root.Subcommands.Add(_playCommand);
        // The program runs what Read returns; the actions only tell the parser that both commands stand alone.
        Root.SetAction(_ => 0);
        _playCommand.SetAction(_ => 0);
    }

    public RootCommand Root { get; }

    /// <summary>
    /// What a command line asks for: the window, one song, a mistake (one line), or help or the version
    /// (<see cref="IsAnswer"/>, printed by <see cref="Answer"/>).
    /// </summary>
    public sealed record Request(DesktopOptions? Window, PlayCommand.Options? Play, string? Error, ParseResult Parse)
    {
        public bool IsAnswer { get; init; }

        public bool IsVersion { get; init; }

        /// <summary>The one line a mistake is shown with.</summary>
        public string ErrorLine => (Parse.CommandResult.Command is RootCommand ? "QVPlay: " : "QVPlay play: ") + Error
            + (Parse.CommandResult.Command is RootCommand ? " (see QVPlay --help)" : " (see QVPlay play --help)");
    }

    public Request Read(IReadOnlyList<string> args)
    {
        var parse = Root.Parse(args);
        var playing = parse.CommandResult.Command == _playCommand;
        var version = Root.Options.OfType<VersionOption>().Single();
        if (parse.Action is HelpAction || parse.GetResult(version) != null)
            return new Request(null, null, null, parse) { IsAnswer = true, IsVersion = parse.Action is not HelpAction };
        if (CliValues.FirstProblem(parse, t => playing ? $"unexpected argument '{t}'" : $"unknown option '{t}'") is { } problem)
            return new Request(null, null, problem, parse);
        if (!playing) return new Request(_window.Read(parse, args), null, null, parse);
        var play = _play.Read(parse, out var error);
        return new Request(null, play, play == null ? error : null, parse);
    }

    /// <summary>Prints the help or the version the request asked for (on the console unless <paramref name="output"/> is given).</summary>
    public static int Answer(Request request, TextWriter? output = null)
    {
        output ??= Console.Out;
        if (!request.IsVersion) return request.Parse.Invoke(new InvocationConfiguration { Output = output });
        // the program's own version, whichever process hosts it
        var version = typeof(DesktopCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        output.WriteLine("QVPlay " + version.Split('+')[0]);
        return 0;
    }
}
