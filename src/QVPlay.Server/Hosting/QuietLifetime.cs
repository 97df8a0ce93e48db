namespace QVPlay.Server.Hosting;

/// <summary>Host lifetime for the in-process server: the embedding program owns Ctrl+C and SIGTERM.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
