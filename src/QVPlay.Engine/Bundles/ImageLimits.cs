namespace QVPlay.Engine.Bundles;

/// <summary>The largest image decoded; checked from the header before any pixels are allocated.</summary>
public sealed record ImageLimits
{
    public static ImageLimits Default { get; } = new();

    public int MaxSide { get; init; } = 16384;

    public long MaxPixels { get; init; } = 64L * 1024 * 1024;
}
