namespace QVPlay.Engine.Bundles;

// The manifest.json of a bundle, mapped field by field: the field names are its JSON keys.
#pragma warning disable IDE1006

sealed class BundleManifest
{
    public const string EntryName = "manifest.json";
    public const int CurrentFormat = 1;

    public int format = CurrentFormat;
    public List<ManifestAsset> assets = new();
}

sealed class ManifestAsset
{
    public string name = "";
    public string kind = "";
    public string entry = "";
    public float pixelsPerUnit = 100f;
    /// <summary>x, y; (0, 0) bottom-left.</summary>
    public float[]? pivot;
    /// <summary>left, bottom, right, top in pixels.</summary>
    public float[]? border;
    public List<ManifestSprite>? sprites;
}

sealed class ManifestSprite
{
    public string name = "";
    /// <summary>x, y, width, height in texture pixels, origin top-left.</summary>
    public float[] rect = Array.Empty<float>();
    public float[]? pivot;
    public float[]? border;
}

static class ManifestKinds
{
    public static string ToName(AssetKind kind) => kind switch
    {
        AssetKind.Text => "text",
        AssetKind.Bytes => "bytes",
        AssetKind.Audio => "audio",
        AssetKind.Sprite => "sprite",
        AssetKind.SpriteAtlas => "atlas",
        AssetKind.Font => "font",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static AssetKind? FromName(string name) => name switch
    {
        "text" => AssetKind.Text,
        "bytes" => AssetKind.Bytes,
        "audio" => AssetKind.Audio,
        "sprite" => AssetKind.Sprite,
        "atlas" => AssetKind.SpriteAtlas,
        "font" => AssetKind.Font,
        _ => null,
    };
}
