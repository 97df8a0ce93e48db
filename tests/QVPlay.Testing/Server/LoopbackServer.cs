/*
 * Runs the real server inside the test process, with its data and usually its content under one
 * temporary root. StartAsync prepares the content folder, the options and, when asked, a
 * PostgreSQL database, then starts the server and an HttpClient aimed at it. RestartAsync replaces
 * both over the same data, while Logs goes on collecting across restarts. DisposeAsync stops the
 * server before it removes the database and the root, and also cleans up after a failed start.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging;
using QVPlay.Server.Hosting;

namespace QVPlay.Testing.Server;

/// <summary>
/// The real game server on a free 127.0.0.1 port over a temporary data folder, serving the content its
/// <see cref="LoopbackServerSetup"/> names; every log line is kept for the test to read.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Parent of the data folder and of any content built for this server; DisposeAsync deletes it
    /// whole.
    /// </summary>
    readonly string _root;

    LoopbackServer(string root, ServerOptions options)
    {
        _root = root;
        Options = options;
    }

    /// <summary>
    /// Null until StartServerAsync succeeds, as is Http, which is why DisposeAsync checks both
    /// before using them.
    /// </summary>
    public RunningServer Running { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public ServerOptions Options { get; }

    /// <summary>Every log line, led by its level ("Error: …").</summary>
    public ConcurrentQueue<string> Logs { get; } = new();

    /// <summary>"127.0.0.1:PORT", as the game shows a server.</summary>
    public string HostAndPort => Running.HostAndPort;

    /// <summary>What the game keeps as its server host: "127.0.0.1:PORT/".</summary>
    public string Host => HostAndPort + "/";

    public Uri BaseUri => Running.BaseUri;
    public string ContentFolder => Options.ContentFolder!;

    public static async Task<LoopbackServer> StartAsync(LoopbackServerSetup? setup = null)
    {
        setup ??= new LoopbackServerSetup();
        var root = Path.Combine(Path.GetTempPath(), "qvplay-loopback-" + Guid.NewGuid().ToString("N"));
        var options = LoopbackServerOptions.For(Path.Combine(root, "data"), ServedContent(root, setup));
        // The database is made before Configure runs, so the callback sees the final connection
        // string and has the last word on every option.
        if (setup.Store == StoreKind.Postgres) options.PostgresConnectionString = await Backend.CreatePostgresDatabaseAsync();
        setup.Configure?.Invoke(options);
        var server = new LoopbackServer(root, options);
        try
        {
            await server.StartServerAsync();
        }
        catch
        {
            // The caller never receives an instance when the start fails, so the database and
            // folders made so far have to be removed here before rethrowing.
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>
    /// Content without Files is served in place, outside the root, so it is neither copied nor
    /// deleted. Content with Files is copied first, which keeps the overrides out of the caller's
    /// folder. Without Content the seeded StoreFiles are written, then Files go on top.
    /// </summary>
    static string ServedContent(string root, LoopbackServerSetup setup)
    {
        if (setup.Content != null && setup.Files == null) return setup.Content;
        var content = Path.Combine(root, "content");
        if (setup.Content != null) Copy(setup.Content, content);
        else
            foreach (var (path, text) in StoreFiles) Write(content, path, Encoding.UTF8.GetBytes(text));
        foreach (var (path, bytes) in setup.Files ?? new Dictionary<string, byte[]>())
        {
            // An empty array means that the file should be absent: mapping "store/tips/e.json" to
            // no bytes removes the seeded tips. An empty file therefore can't be served through
            // Files.
            if (bytes.Length == 0) File.Delete(Path.Combine(content, path));
            else Write(content, path, bytes);
        }
        return content;
    }

    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static void Write(string content, string relative, byte[] bytes)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    async Task StartServerAsync()
    {
        // The same Logs queue goes to each new server, so lines from before a restart stay
        // readable. Debug is the lowest level kept.
        Running = await EmbeddedServer.StartAsync(Options, logging: l => l.AddProvider(new QueueLoggerProvider(Logs)).SetMinimumLevel(LogLevel.Debug));
        Http = new HttpClient { BaseAddress = Running.BaseUri };
    }

    /// <summary>Stops and starts again over the same data folder.</summary>
    public async Task RestartAsync(Action<ServerOptions>? change = null)
    {
        // The old client is bound to the old server's address. Callers must read Http, Running and
        // the addresses again after a restart rather than hold on to earlier values.
        Http.Dispose();
        await Running.StopAsync();
        // Options change only while no server is running; the new one is started from the same
        // object, so changes last through later restarts.
        change?.Invoke(Options);
        await StartServerAsync();
    }

    public Task<string> PostAsync(string path, params (string Name, string Value)[] fields) => PostFromAsync(null, path, fields);

    /// <summary>Posts as if from <paramref name="forwardedFor"/> (needs 127.0.0.1 among the trusted proxies); a reply other than 200 throws.</summary>
    public async Task<string> PostFromAsync(string? forwardedFor, string path, params (string Name, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        // With null no header is added, so the request counts as coming straight from the loopback
        // address.
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await Http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The mails the server wrote (it has no mail server in tests).</summary>
    public string[] Mails()
    {
        var outbox = Path.Combine(Options.DataFolder, "outbox");
        // A missing outbox folder means no mail was written, so the result is empty rather than an
        // error.
        return Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml").Select(File.ReadAllText).ToArray() : [];
    }

    /// <summary>The seeded tables: start-up records of both flavours, two piano songs and one drum song, English and Korean piano texts, three English tips.</summary>
    public static readonly IReadOnlyDictionary<string, string> StoreFiles = new Dictionary<string, string>
    {
        ["store/init.piano.json"] = """
            { "sceneVer": 3, "languageVer": 2, "updateVer": 7, "studyVer": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19],
              "system": 0, "clearCache": 0, "notices": 2, "tutorial": 1, "urgent": 1, "dataType": 1, "spriteType": 1,
              "lessonAvailableNo": 12, "homePage": "  https://example.com/home  " }
            """,
        ["store/init.drum.json"] = """
            { "sceneVer": 4, "languageVer": 5, "updateVer": 1, "studyVer": [1, 2, 3, 4, 5], "system": 0, "clearCache": 0,
              "notices": 0, "tutorial": 0, "urgent": 0, "dataType": 0, "spriteType": 0, "lessonAvailableNo": 3, "homePage": "https://example.com/drum" }
            """,
        ["store/catalogue.piano.json"] = """
            [ { "id": "Song01", "title": "Morning Walk", "artists": "Demo Trio", "levels": [1, 2, 3, 4, 5, 0], "category1": 1, "category2": 4,
                "bpm": 96, "date": "2024/03/01", "ver": 2, "plVer": 1, "sizes": { "P_MB": "3.3MB" }, "comment": "", "coverVer": 1, "difficulty": 3 },
              { "id": "Song02", "title": "Evening Waltz", "artists": "Demo Trio", "levels": [2, 3, 4, 6, 8, 0], "category1": 2, "category2": 0,
                "bpm": 120, "date": "2024/05/20", "ver": 1, "plVer": 1, "sizes": { "P_MB": "4.0MB" }, "comment": "Creating", "coverVer": 0, "difficulty": 5 } ]
            """,
        ["store/catalogue.drum.json"] = """
            [ { "id": "Drum01", "title": "Backbeat", "artists": "Demo Kit", "levels": [0, 0, 1, 2, 3, 4], "category1": 1, "category2": 0,
                "bpm": 100, "date": "2024/01/10", "ver": 1, "plVer": 1, "sizes": { "P_MB": "2.0MB" }, "comment": "", "coverVer": 1, "difficulty": 2 } ]
            """,
        ["store/language/piano/e.json"] = """{ "appTitle": "QVPlay", "netFail": "Server connection is not smooth.\\nPlease try again.", "loginAccept": "Log in" }""",
        ["store/tips/e.json"] = """["Practise slowly first.", "Use both hands.", "Listen to the song."]""",
        ["store/language/piano/k.json"] = """{ "appTitle": "큐브이플레이", "loginAccept": "로그인" }""",
    };

    public async ValueTask DisposeAsync()
    {
        // The order matters: the server goes first because it may still be using the database and
        // files. Whatever database Options names at this moment is dropped, including one that
        // Configure or a restart put there.
        Http?.Dispose();
        if (Running != null) await Running.DisposeAsync();
        if (Options.PostgresConnectionString is { } database) await Backend.DropPostgresDatabaseAsync(database);
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // a file still held by the stopping server is left for the temp cleaner
        }
    }

    sealed class QueueLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new QueueLogger(lines);
        public void Dispose() { }
    }

    /// <summary>
    /// Loggers of all categories share one queue, which is concurrent because the server logs from
    /// several threads. The category name is not kept.
    /// </summary>
    sealed class QueueLogger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// An exception is appended in full after the message, so a test can search for its type or
        /// stack: "Error: message System.IO.IOException: …".
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(logLevel + ": " + formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
