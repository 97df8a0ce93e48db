using QVPlay.Engine.Platform;
using QVPlay.Server.Hosting;

namespace QVPlay.Desktop;

/// <summary>The server the player talks to by default: the real server, in this process, on a free 127.0.0.1 port.</summary>
public static class EmbeddedServerHost
{
    /// <summary>The server's own folder inside QVPlay's data folder: its database, mail outbox and content.</summary>
    public static string FolderFor(AppFolders folders) => Path.Combine(folders.DataFolder, "server");

    public static RunningServer? TryStart(AppFolders folders, TextWriter errors)
    {
        var folder = FolderFor(folders);
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(content);
        try
        {
            return EmbeddedServer.StartAsync(new ServerOptions
            {
                DataFolder = folder,
                ContentFolder = content,
                Urls = "http://127.0.0.1:0",
            }).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            errors.WriteLine($"QVPlay: the built-in server could not start ({e.Message}); use --server HOST to play against another one");
            return null;
        }
    }
}
