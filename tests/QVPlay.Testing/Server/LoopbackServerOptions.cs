using QVPlay.Server.Hosting;

namespace QVPlay.Testing.Server;

/// <summary>How every test starts the real server: a free 127.0.0.1 port, cheap hashes, no rate limits in the way, no catalogue cache.</summary>
public static class LoopbackServerOptions
{
    public static ServerOptions For(string dataFolder, string contentFolder) => new()
    {
        DataFolder = dataFolder,
        ContentFolder = contentFolder,
        Urls = "http://127.0.0.1:0",
        // cheap hashes keep the suites quick; the server's own tests cover the real cost
        PasswordIterations = 1000,
        RateLimits = new RateLimitOptions { PerAddress = 100_000, PerAccount = 100_000, SlowdownAfter = 100_000 },
        CatalogueCacheLifetime = TimeSpan.Zero,
    };
}
