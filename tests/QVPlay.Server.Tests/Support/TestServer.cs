/*
 * Runs a server inside the test process over a new temporary folder and, for PostgreSQL, a
 * database of its own, and posts forms to it. StartAsync is the only way in, because Server and
 * Http are null until StartServerAsync has run. A restart keeps the options, data and logs but
 * replaces Server and Http, so callers should not hold on to either. Disposal stops the server
 * before removing its data.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using QVPlay.Server.Hosting;
using QVPlay.Testing.Server;

namespace QVPlay.Server.Tests.Support;

/// <summary>A real server on a loopback port over a temporary data folder and the demo content.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static string DemoContent => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>
    /// True when the data folder was made for this instance, which lets DisposeAsync delete it.
    /// </summary>
    private readonly bool _ownsFolder;

    public RunningServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public ServerOptions Options { get; }
    /// <summary>Every log line, led by its level ("Error: …").</summary>
    public ConcurrentQueue<string> Logs { get; } = new();

    private TestServer(ServerOptions options, bool ownsFolder)
    {
        Options = options;
        _ownsFolder = ownsFolder;
    }

    // The production hash cost is covered by the rehash test.
    public static ServerOptions DefaultOptions(string? dataFolder = null) => LoopbackServerOptions.For(
        dataFolder ?? Path.Combine(Path.GetTempPath(), "qvplay-server-tests", Guid.NewGuid().ToString("N")), DemoContent);

    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null, StoreKind store = StoreKind.Sqlite)
    {
        var options = DefaultOptions();
        // Done before configure runs, so the callback sees the connection string and can still
        // change it.
        if (store == StoreKind.Postgres) options.PostgresConnectionString = await Backend.CreatePostgresDatabaseAsync();
        configure?.Invoke(options);
        var server = new TestServer(options, ownsFolder: true);
        await server.StartServerAsync();
        return server;
    }

    private async Task StartServerAsync()
    {
        // The provider writes to the same Logs queue after each restart, so earlier lines remain.
        Server = await EmbeddedServer.StartAsync(Options, logging: l => l.AddProvider(new QueueLoggerProvider(Logs)).SetMinimumLevel(LogLevel.Debug));
        // Made anew on each start because the server's address may have changed.
        Http = new HttpClient { BaseAddress = Server.BaseUri };
    }

    /// <summary>Stops and starts again over the same data folder.</summary>
    public async Task RestartAsync(Action<ServerOptions>? change = null)
    {
        Http.Dispose();
        await Server.StopAsync();
        // Runs while the server is down, so the new options apply from the next start.
        change?.Invoke(Options);
        await StartServerAsync();
    }

    public Task<string> PostAsync(string path, params (string Name, string Value)[] fields) => PostFromAsync(null, path, fields);

    /// <summary>Posts as if from <paramref name="forwardedFor"/> (needs 127.0.0.1 among the trusted proxies).</summary>
    public async Task<string> PostFromAsync(string? forwardedFor, string path, params (string Name, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await Http.SendAsync(request);
        // Refusals also arrive with status 200 and their outcome in the text, so any other status
        // fails the test here.
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // Comes after the server is disposed, since PostgreSQL will not drop a database that still
        // has connections.
        if (Options.PostgresConnectionString is { } database) await Backend.DropPostgresDatabaseAsync(database);
        if (_ownsFolder)
        {
            // A file still in use raises IOException, which is swallowed so that leftover files do
            // not fail a test; other exceptions pass through.
            try { Directory.Delete(Options.DataFolder, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed class QueueLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new QueueLogger(lines);
        public void Dispose() { }
    }

    /// <summary>
    /// All categories share one queue, and it is concurrent because server threads write while the
    /// test reads.
    /// </summary>
    private sealed class QueueLogger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Builds lines such as "Error: message", with the exception's full text after a space when
        /// there is one.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(logLevel + ": " + formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
