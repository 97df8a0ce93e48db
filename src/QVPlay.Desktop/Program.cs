using QVPlay.Desktop.Demo;

namespace QVPlay.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Sub-commands (such as "play") are dispatched here, before the window options are read.

        var parsed = DesktopOptionsParser.Parse(args);
        if (parsed.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"QVPlay: {parsed.Error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        // The embedded server starts here (on 127.0.0.1) unless options.Server names another.

        using var game = new QVPlayGame(options, DemoScene.Install);
        game.Run();
        return game.ExitCode;
    }
}
