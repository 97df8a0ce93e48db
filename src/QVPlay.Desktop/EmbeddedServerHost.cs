using System.Diagnostics;
using QVPlay.Content.Build;
using QVPlay.Engine;
using QVPlay.Engine.Platform;
using QVPlay.Server.Hosting;

namespace QVPlay.Desktop;

/// <summary>
/// The server the player talks to by default: the real server, in this process, on a free 127.0.0.1 port, over
/// content the builder makes on first start (songs, books and lessons on their first request).
/// </summary>
public static class EmbeddedServerHost
{
    /// <summary>The server's own folder inside QVPlay's data folder: its database, mail outbox and content.</summary>
    public static string FolderFor(AppFolders folders) => Path.Combine(folders.DataFolder, "server");

    // Share of the bar the content build takes on a first start; the server's start takes the rest.
    const float ContentShare = 0.9f;

    // Without its content (the builder needs the Noto and WenQuanYi fonts) the server still answers; the game says why.
    static void PrepareContent(string content, DateOnly today, TextWriter console, StartupProgress progress)
    {
        if (FirstStart.IsReady(content)) return;
        var clock = Stopwatch.StartNew();
        console.WriteLine("QVPlay: preparing songs, languages and art for the first start…");
        progress.Report(0f, "Preparing songs, languages and art for the first start");
        try
        {
            FirstStart.Ensure(content, today, (done, step) =>
            {
                if (step.Length == 0) return;
                console.WriteLine($"QVPlay: {done * 100:F0} % — {step}");
                progress.Report(done * ContentShare, step);
            });
            console.WriteLine($"QVPlay: content ready in {clock.Elapsed.TotalSeconds:F1} s");
        }
        catch (Exception e)
        {
            console.WriteLine($"QVPlay: the content could not be built ({e.Message}); the server starts without it");
            progress.Note($"The songs and art could not be prepared ({e.Message}).");
        }
    }

    /// <summary>
    /// Prepares the content (on a first start) and starts the server off the calling thread, reporting to
    /// <paramref name="progress"/> and finishing it; null when the server could not start (the failure says why).
    /// </summary>
    public static async Task<RunningServer?> StartAsync(AppFolders folders, TextWriter console, StartupProgress progress)
    {
        var folder = FolderFor(folders);
        var content = Path.Combine(folder, "content");
        var today = DateOnly.FromDateTime(DateTime.Now);
        try
        {
            // The build is minutes of CPU work on a slow machine: never on the caller's (the window's) thread.
            await Task.Run(() =>
            {
                Directory.CreateDirectory(content);
                PrepareContent(content, today, console, progress);
            }).ConfigureAwait(false);
            progress.Report(ContentShare, "Starting the server");
            var server = await EmbeddedServer.StartAsync(new ServerOptions
            {
                DataFolder = folder,
                ContentFolder = content,
                Urls = "http://127.0.0.1:0",
                BuildMissingContent = relative => OnDemand.Ensure(content, relative, today, line => console.WriteLine($"QVPlay: {line}")),
            }).ConfigureAwait(false);
            progress.Finish(null);
            return server;
        }
        catch (Exception e)
        {
            console.WriteLine($"QVPlay: the built-in server could not start ({e.Message}); use --server HOST to play against another one");
            progress.Finish($"The built-in server could not start ({e.Message}). Start QVPlay with --server HOST to play against another server.");
            return null;
        }
    }
}
