namespace QVPlay.Engine.Bundles;

/// <summary>Bounds a bundle must keep to be opened; they stop a hostile archive from exhausting memory.</summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    /// <summary>The sum of all entries' uncompressed sizes (and the size of the archive itself).</summary>
    public long MaxTotalBytes { get; init; } = 512L * 1024 * 1024;

    public long MaxEntryBytes { get; init; } = 256L * 1024 * 1024;

    public int MaxEntries { get; init; } = 10_000;

    public ImageLimits Images { get; init; } = ImageLimits.Default;
}
