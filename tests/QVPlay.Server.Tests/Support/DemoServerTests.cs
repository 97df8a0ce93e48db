namespace QVPlay.Server.Tests.Support;

/// <summary>Tests over a demo server of their own in the store they are given, with a game client of it.</summary>
public abstract class DemoServerTests(StoreKind kind) : IAsyncLifetime
{
    protected StoreKind Store { get; } = kind;
    protected LoopbackServer Server { get; private set; } = null!;
    protected GameClient Client { get; private set; } = null!;

    public virtual async Task InitializeAsync()
    {
        Server = await DemoServer.StartAsync(store: Store);
        Client = new GameClient(Server);
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
