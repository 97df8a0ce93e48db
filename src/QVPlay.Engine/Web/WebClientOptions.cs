using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

public sealed record WebClientOptions
{
    public static WebClientOptions Default { get; } = new();

    /// <summary>
    /// Form posts and text GETs end as a network error "Request timeout" when headers and body together take longer,
    /// so a server that answers one byte at a time cannot hold a request open.
    /// </summary>
    public TimeSpan RequestDeadline { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Content downloads (bundles, textures, audio clips) may take long, but end when no byte arrives for this long.</summary>
    public TimeSpan ContentStallLimit { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A content download, once its reply has begun, must average at least <see cref="ContentFloorBytesPerSecond"/>
    /// after this grace, or it ends as a network error.
    /// </summary>
    public TimeSpan ContentFloorGrace { get; init; } = TimeSpan.FromSeconds(10);

    public long ContentFloorBytesPerSecond { get; init; } = 16 * 1024;

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Redirects followed per request; one more is a network error.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>A larger content body is refused (data error) rather than held in memory.</summary>
    public long MaxResponseBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>The same for the replies of form posts and text GETs.</summary>
    public long MaxTextBytes { get; init; } = 64L * 1024 * 1024;

    public BundleLimits Bundles { get; init; } = BundleLimits.Default;
}
