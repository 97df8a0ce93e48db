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

    static string Build()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qvplay-startup-content-" + Guid.NewGuid().ToString("N"));
        // Shared by every test of the run, so it goes when the run ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        BuiltInMusic.Use();
        FirstStart.Ensure(dir, Today);
        return dir;
    }
}
