using QVPlay.Engine.Web;

namespace QVPlay.Engine.Tests.Web;

/// <summary>A quiet log, a temporary folder, and a wait for a request to finish off the main thread.</summary>
public abstract class WebTestBase : IDisposable
{
    protected readonly Log _log = new() { Sink = null };
    protected readonly TempFolder _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static WebRequest Wait(WebRequest r)
    {
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(20)), $"{r.Url} did not finish");
        return r;
    }
}
