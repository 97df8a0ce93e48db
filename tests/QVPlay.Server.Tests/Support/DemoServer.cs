using QVPlay.Server.Hosting;

namespace QVPlay.Server.Tests.Support;

/// <summary>The loopback server over the demo content these tests are built on.</summary>
public static class DemoServer
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static Task<LoopbackServer> StartAsync(Action<ServerOptions>? configure = null, StoreKind store = StoreKind.Sqlite) =>
        LoopbackServer.StartAsync(new LoopbackServerSetup { Content = Content, Configure = configure, Store = store });
}
