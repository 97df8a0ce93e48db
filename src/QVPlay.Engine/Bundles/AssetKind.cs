namespace QVPlay.Engine.Bundles;

public enum AssetKind
{
    Text,
    Bytes,
    /// <summary>Ogg Vorbis bytes.</summary>
    Audio,
    /// <summary>A PNG or JPEG with pivot, pixels per unit and an optional nine-slice border.</summary>
    Sprite,
    /// <summary>One PNG or JPEG with named sub-sprite rectangles and pivots.</summary>
    SpriteAtlas,
    /// <summary>TrueType or OpenType bytes.</summary>
    Font,
}
