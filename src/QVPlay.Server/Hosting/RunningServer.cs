using QVPlay.Server.Store;

namespace QVPlay.Server.Hosting;

/// <summary>A started server; stop or dispose it to close the port and the store.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerServices _services;
    private int _stopped;

    internal RunningServer(WebApplication app, ServerServices services, Uri baseUri)
    {
        _app = app;
        _services = services;
        BaseUri = baseUri;
    }

    /// <summary>The bound address, e.g. http://127.0.0.1:40123/.</summary>
    public Uri BaseUri { get; }

    /// <summary>"host:port" as the game keeps it (the game appends "/" and the path).</summary>
    public string HostAndPort => BaseUri.Authority;

    public IStore Store => _services.Store;

    /// <summary>Completes when the server stops (for the serve command).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _app.StopAsync(ct);
        await _app.DisposeAsync();
        await _services.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
