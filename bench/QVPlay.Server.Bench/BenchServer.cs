using System.Text.Json;
using Microsoft.Extensions.Logging;
using QVPlay.Server.Hosting;

namespace QVPlay.Server.Bench;

/// <summary>A server on a loopback port over a temporary folder with a 200-song piano catalogue, and a client for it.</summary>
public sealed class BenchServer : IAsyncDisposable
{
    public static readonly string[] SongIds = [.. Enumerable.Range(1, 200).Select(i => $"Song{i:000}")];

    private readonly string _root;

    private BenchServer(string root, ServerOptions options, RunningServer server, int connections)
    {
        _root = root;
        Options = options;
        Server = server;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false }) { BaseAddress = server.BaseUri };
    }

    public ServerOptions Options { get; }
    public RunningServer Server { get; }
    public HttpClient Http { get; }
    public string DataFolder => Options.DataFolder;

    public static async Task<BenchServer> StartAsync(int connections, Action<ServerOptions>? configure = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "qvplay-server-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "store"));
        var songs = SongIds.Select((id, n) => new
        {
            id,
            title = $"Song number {n + 1}",
            artists = "Bench Band",
            levels = new[] { 1, 2, 3, 4, 5, 6 },
            category1 = n % 5,
            category2 = n % 3,
            bpm = 90 + n % 60,
            date = "2024/03/01",
            ver = 1,
            plVer = 1,
            sizes = new Dictionary<string, string> { ["P_MB"] = "3.1MB" },
            comment = "",
            coverVer = 1,
            difficulty = n % 10,
        });
        await File.WriteAllTextAsync(Path.Combine(content, "store", "catalogue.piano.json"), JsonSerializer.Serialize(songs));
        var options = new ServerOptions
        {
            DataFolder = Path.Combine(root, "data"),
            ContentFolder = content,
            Urls = "http://127.0.0.1:0",
            RateLimits = new RateLimitOptions { PerAddress = int.MaxValue, PerAccount = int.MaxValue, SlowdownAfter = int.MaxValue },
            RankRequestsPerSecond = 0,
            // QVPLAY_BENCH_PG: measure over PostgreSQL instead of the SQLite file.
            PostgresConnectionString = Environment.GetEnvironmentVariable("QVPLAY_BENCH_PG"),
        };
        configure?.Invoke(options);
        var server = await EmbeddedServer.StartAsync(options, logging: l => l.SetMinimumLevel(LogLevel.Warning));
        return new BenchServer(root, options, server, connections);
    }

    public string StoreName => Options.PostgresConnectionString is null ? "SQLite" : "PostgreSQL";

    public async Task<string> PostAsync(string path, params (string, string)[] fields)
    {
        using var response = await Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        return await response.Content.ReadAsStringAsync();
    }

    public Task<string> SignUpAsync(string name, string password) =>
        PostAsync("QV/DataBase/membership.php", ("id", name + "@example.com"), ("pw", password), ("accountkey", "A123456781234567"),
            ("username", name), ("logo", "1"));

    public async Task<string> LoginAsync(string name, string password) =>
        (await PostAsync("QV/DataBase/login.php", ("id", name + "@example.com"), ("pw", password), ("instrument", "piano"), ("device", "dev-" + name)))
            .Split('|')[2];

    public Task<string> MusicListAsync() => PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB"));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
