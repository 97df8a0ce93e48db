using Microsoft.Xna.Framework.Graphics;
using QVPlay.Desktop.Demo;

namespace QVPlay.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Sub-commands (such as "play") are dispatched here, before the window options are read.
        if (PlayCommand.IsPlayCommand(args)) return PlayCommand.Run(args);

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

        try
        {
            using var game = new QVPlayGame(options, DemoScene.Install);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            // No display or no OpenGL: say so plainly instead of a stack trace.
            Console.Error.WriteLine($"QVPlay could not open its window: {e.Message}");
            return 1;
        }
    }
}
