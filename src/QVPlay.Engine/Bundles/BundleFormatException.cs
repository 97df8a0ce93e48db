namespace QVPlay.Engine.Bundles;

/// <summary>A bundle that cannot be read: not a zip, a bad manifest, an unsafe entry name, too large, or a damaged asset.</summary>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
