using QVPlay.Server.Seeding;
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

    /// <summary>
    /// Takes in the songs added to the content folder's catalogue file since the start (a song imported while the
    /// server runs), and lists them from the next music-list request on.
    /// </summary>
    public async Task<int> ReloadCatalogueAsync(bool piano)
    {
        if (_services.Options.ContentFolder is not { } content) return 0;
        var count = await new ContentSeeder(_services.Store, _services.Logger).ImportCatalogueAsync(Path.Combine(content, "store"), piano ? "piano" : "drum");
        _services.Catalogue.Invalidate();
        return count;
    }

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
