using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

public sealed record WebClientOptions
{
    public static WebClientOptions Default { get; } = new();

    /// <summary>A transport limit so a silent server cannot hold a request open for ever; callers keep their own shorter limits.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(100);

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>A larger reply body is refused (data error) rather than held in memory.</summary>
    public long MaxResponseBytes { get; init; } = 512L * 1024 * 1024;

    public BundleLimits Bundles { get; init; } = BundleLimits.Default;
}
