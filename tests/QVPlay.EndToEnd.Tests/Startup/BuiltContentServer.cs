using QVPlay.Content.Build;
using QVPlay.Server.Hosting;
using QVPlay.Testing.Server;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>
/// The real server on a loopback port over the content builder's first-start content (built once per test run and
/// shared), each server with its own empty database. A test may lay its own files over the content.
/// </summary>
public sealed class BuiltContentServer : IAsyncDisposable
{
    static readonly DateOnly Today = new(2026, 12, 1);
    static readonly Lazy<string> s_content = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    readonly string _root;
    readonly string _served;

    BuiltContentServer(string root, string served, RunningServer server)
    {
        _root = root;
        _served = served;
        Running = server;
    }

    public RunningServer Running { get; }

    /// <summary>What the game keeps as its server host (without the final "/").</summary>
    public string HostAndPort => Running.HostAndPort;

    public Uri BaseUri => Running.BaseUri;

    /// <summary>Builds content the server would build on its first request (a song), so a test waits for no build.</summary>
    public void Prepare(string relative) => OnDemand.Ensure(_served, relative, Today, _ => { });

    /// <summary>The mails the server wrote (it has no mail server in tests).</summary>
    public string[] Mails()
    {
        var outbox = Path.Combine(_root, "data", "outbox");
        return Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml").Select(File.ReadAllText).ToArray() : [];
    }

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

    /// <param name="overlay">Files laid over a copy of the content (relative paths); an empty text removes the file.</param>
    /// <param name="binary">Files of bytes laid over it the same way.</param>
    public static async Task<BuiltContentServer> StartAsync(IReadOnlyDictionary<string, string>? overlay = null, IReadOnlyDictionary<string, byte[]>? binary = null)
    {
        var content = s_content.Value;
        var root = Path.Combine(Path.GetTempPath(), "qvplay-startup-" + Guid.NewGuid().ToString("N"));
        var served = content;
        if (overlay != null || binary != null)
        {
            // A copy of its own, so the overlay changes nothing the other tests serve.
            served = Path.Combine(root, "content");
            Overlay(content, served, overlay ?? new Dictionary<string, string>());
            foreach (var (relative, bytes) in binary ?? new Dictionary<string, byte[]>())
                File.WriteAllBytes(Path.Combine(served, relative), bytes);
        }
        var options = LoopbackServerOptions.For(Path.Combine(root, "data"), served);
        // Songs are built when first asked for, as the desktop game's own server does.
        options.BuildMissingContent = relative => OnDemand.Ensure(served, relative, Today, _ => { });
        var server = await EmbeddedServer.StartAsync(options, logging: static _ => { });
        return new BuiltContentServer(root, served, server);
    }

    static void Overlay(string from, string to, IReadOnlyDictionary<string, string> files)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var (relative, text) in files)
        {
            var target = Path.Combine(to, relative);
            if (text.Length == 0)
            {
                File.Delete(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, text);
        }
    }

    /// <summary>Posts a form to the server directly (another device, set-up steps).</summary>
    public async Task<string> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        using var http = new HttpClient { BaseAddress = BaseUri };
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return await response.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Running.DisposeAsync();
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // a file the stopping server still holds is left for the temp cleaner
        }
    }
}
