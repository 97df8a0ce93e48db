using Microsoft.Xna.Framework.Graphics;
using QVPlay.Desktop.Cli;
using QVPlay.Desktop.Demo;
using QVPlay.Desktop.Platform;
using QVPlay.Desktop.Startup;
using QVPlay.Engine;

namespace QVPlay.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        var request = new DesktopCommandLine().Read(args);
        if (request.IsAnswer) return DesktopCommandLine.Answer(request);
        if (request.Error != null)
        {
            Console.Error.WriteLine(request.ErrorLine);
            return 2;
        }
        if (request.Play is { } play) return PlayCommand.Run(play);
        var options = request.Window!;

        if (StartupCheck.Problem(options.Folders, options.Server) is { } problem)
        {
            Console.Error.WriteLine($"QVPlay: {problem}");
            return StartupCheck.ExitCode;
        }
        using var logFile = LogFile.Start(options.Folders().DataFolder);
        if (logFile != null) Console.WriteLine($"QVPlay: this run's log is also written to {logFile.Path}");

        // The embedded server's content music is rendered with the soundfont the struck keys sound with.
        QVPlay.Content.Audio.MusicRenderer.UseSoundFont(options.SoundFont, line => Console.WriteLine($"QVPlay: {line}"));
        // The window opens at once; the embedded server starts (building the content on a first start) beside it. It is
        // the game's default server even when --server names the alternative one.
        var startup = options.Demo ? StartupWork.None() : StartupWork.EmbeddedServer(options.Folders(), Console.Out);
        try
        {
            Action<EngineHost> install = options.Demo ? DemoScene.Install : host => DesktopStartup.Install(host, options);
            using var game = new QVPlayGame(options, install, startup);
            game.Run();
            return startup.Progress.Failure != null && options.Server == null ? 1 : game.ExitCode;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            // No display or no OpenGL: say so plainly instead of a stack trace.
            Console.Error.WriteLine($"QVPlay could not open its window: {e.Message}");
            return 1;
        }
        finally
        {
            startup.Stop();
        }
    }
}
