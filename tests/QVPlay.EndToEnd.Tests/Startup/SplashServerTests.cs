using QVPlay.Testing.Server;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>Start-up tests over a loopback server of the first-start content, each in a data folder of its own.</summary>
public abstract class SplashServerTests(string folderPrefix) : IAsyncLifetime
{
    protected const string Form = "SplashCanvas/Member/";

    protected TempFolder Folder { get; } = new(folderPrefix);
    protected LoopbackServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await FirstStartContent.StartAsync();

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Folder.Dispose();
    }
}
