using QVPlay.Engine;
using QVPlay.Engine.Platform;
using QVPlay.Server.Hosting;

namespace QVPlay.Desktop.Startup;

/// <summary>
/// The embedded server's start (with the first start's content build) running beside the window. The window opens
/// at once and shows the progress; when the work ends, <see cref="HandOver"/> (on the main thread, before a frame)
/// gives the server's address to the game's server hosts and marks the progress done.
/// </summary>
public sealed class StartupWork
{
    readonly Task<RunningServer?> _server;

    StartupWork(StartupProgress progress, Task<RunningServer?> server)
    {
        Progress = progress;
        _server = server;
    }

    public StartupProgress Progress { get; }

    /// <summary>The running embedded server once the work ended well; null before, after a failure, or with another server.</summary>
    public RunningServer? Server => _server.IsCompletedSuccessfully ? _server.Result : null;

    /// <summary>True when the embedded server is being started (its address comes at the hand-over).</summary>
    public bool StartsEmbeddedServer { get; private init; }

    /// <summary>Nothing to do: the game talks to another server.</summary>
    public static StartupWork None() => new(StartupProgress.Ready(), Task.FromResult<RunningServer?>(null));

    /// <summary>Starts the embedded server (building the content first on a first start) off the main thread.</summary>
    public static StartupWork EmbeddedServer(AppFolders folders, TextWriter console)
    {
        var progress = new StartupProgress();
        return new StartupWork(progress, EmbeddedServerHost.StartAsync(folders, console, progress)) { StartsEmbeddedServer = true };
    }

    /// <summary>Call at the start of each frame: once the work has ended, the game learns the server and sees it done.</summary>
    public void HandOver(EngineHost engine)
    {
        if (Progress.IsDone || !_server.IsCompleted) return;
        if (Server is { } server) ServerHosts.For(engine).BuiltInStarted(server.HostAndPort);
        Progress.TakeFinish();
    }

    /// <summary>Stops the server if it started; a start still running is left to end with the process.</summary>
    public void Stop()
    {
        if (Server is { } server) server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
