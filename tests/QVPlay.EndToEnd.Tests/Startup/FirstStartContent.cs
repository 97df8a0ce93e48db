using QVPlay.Content.Build;
using QVPlay.Testing.Server;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>
/// The content builder's first-start content, built once per test run and shared by every loopback server that
/// serves it (each with its own empty database); songs are built when first asked for, as the desktop game's own
/// server does.
/// </summary>
public static class FirstStartContent
{
    static readonly DateOnly Today = new(2026, 12, 1);
    static readonly Lazy<string> s_content = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <param name="overlay">Text files laid over a copy of the content (relative paths); an empty text removes the file.</param>
    /// <param name="binary">Files of bytes laid over it the same way.</param>
    public static Task<LoopbackServer> StartAsync(IReadOnlyDictionary<string, string>? overlay = null, IReadOnlyDictionary<string, byte[]>? binary = null)
    {
        Dictionary<string, byte[]>? files = null;
        if (overlay != null || binary != null)
        {
            files = new Dictionary<string, byte[]>(LoopbackServerSetup.Texts(overlay ?? new Dictionary<string, string>()));
            foreach (var (relative, bytes) in binary ?? new Dictionary<string, byte[]>()) files[relative] = bytes;
        }
        return LoopbackServer.StartAsync(new LoopbackServerSetup
        {
            Content = s_content.Value,
            Files = files,
            Configure = options =>
            {
                var served = options.ContentFolder!;
                options.BuildMissingContent = relative => OnDemand.Ensure(served, relative, Today, _ => { });
            },
        });
    }

    /// <summary>Builds content the server would build on its first request (a song), so a test waits for no build.</summary>
    public static void Prepare(this LoopbackServer server, string relative) => OnDemand.Ensure(server.ContentFolder, relative, Today, _ => { });

    const string FolderPrefix = "qvplay-startup-content-";

    static string Build()
    {
        RemoveLeftOvers();
        var dir = Path.Combine(Path.GetTempPath(), $"{FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        // Shared by every test of the run, so it goes when the run ends (or with the next run, when this one was killed).
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(dir);
        BuiltInMusic.Use();
        FirstStart.Ensure(dir, Today);
        return dir;
    }

    /// <summary>Removes the content of earlier runs whose test process is gone.</summary>
    static void RemoveLeftOvers()
    {
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            var owner = Path.GetFileName(dir)[FolderPrefix.Length..].Split('-')[0];
            if (int.TryParse(owner, out var pid) && !Running(pid)) Remove(dir);
        }
    }

    static bool Running(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
