using System.Diagnostics;
using QVPlay.Content.Build;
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

    // Without its content (the builder needs the Noto and WenQuanYi fonts) the server still answers; the game says why.
    static void PrepareContent(string content, DateOnly today, TextWriter console)
    {
        if (FirstStart.IsReady(content)) return;
        var clock = Stopwatch.StartNew();
        console.WriteLine("QVPlay: preparing songs, languages and art for the first start…");
        try
        {
            FirstStart.Ensure(content, today, (done, step) =>
            {
                if (step.Length > 0) console.WriteLine($"QVPlay: {done * 100:F0} % — {step}");
            });
            console.WriteLine($"QVPlay: content ready in {clock.Elapsed.TotalSeconds:F1} s");
        }
        catch (Exception e)
        {
            console.WriteLine($"QVPlay: the content could not be built ({e.Message}); the server starts without it");
        }
    }

    public static RunningServer? TryStart(AppFolders folders, TextWriter console)
    {
        var folder = FolderFor(folders);
        var content = Path.Combine(folder, "content");
        var today = DateOnly.FromDateTime(DateTime.Now);
        try
        {
            Directory.CreateDirectory(content);
            PrepareContent(content, today, console);
            return EmbeddedServer.StartAsync(new ServerOptions
            {
                DataFolder = folder,
                ContentFolder = content,
                Urls = "http://127.0.0.1:0",
                BuildMissingContent = relative => OnDemand.Ensure(content, relative, today, line => console.WriteLine($"QVPlay: {line}")),
            }).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            console.WriteLine($"QVPlay: the built-in server could not start ({e.Message}); use --server HOST to play against another one");
            return null;
        }
    }
}
