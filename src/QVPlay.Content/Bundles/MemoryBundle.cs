/*
 * Gathers the assets of one bundle in memory. The typed Add methods wrap their data in a
 * ContentAsset and pass through Add, which guards against repeated names; BundleFile later walks
 * Assets in insertion order and picks the writer call by Kind.
 */
using System.Numerics;

namespace QVPlay.Content.Bundles;

public enum ContentKind { Text, Bytes, Audio, Sprite, SpriteAtlas, Font }

/// <summary>
/// Sprites must be set for a SpriteAtlas, since BundleFile reads it there without a null check;
/// Pivot is passed on only for a Sprite.
/// </summary>
public sealed record ContentAsset(string Name, ContentKind Kind, byte[] Data, IReadOnlyList<AtlasRect>? Sprites = null, Vector2? Pivot = null, float PixelsPerUnit = 100f);

/// <summary>Collects assets in order; written to a file by <see cref="BundleFile"/>.</summary>
public sealed class MemoryBundle : IBundleSink
{
    readonly List<ContentAsset> _assets = new();
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "a.txt" and "A.txt" can both be added.
    /// </summary>
    readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public IReadOnlyList<ContentAsset> Assets => _assets;

    public ContentAsset? Find(string name) => _assets.FirstOrDefault(a => a.Name == name);

    public void AddText(string name, string text) => Add(new(name, ContentKind.Text, System.Text.Encoding.UTF8.GetBytes(text)));
    public void AddBytes(string name, byte[] bytes) => Add(new(name, ContentKind.Bytes, bytes));
    public void AddAudio(string name, byte[] ogg) => Add(new(name, ContentKind.Audio, ogg));
    public void AddSprite(string name, byte[] png, Vector2? pivot = null) => Add(new(name, ContentKind.Sprite, png, null, pivot));
    public void AddSpriteAtlas(string name, byte[] png, IReadOnlyList<AtlasRect> sprites, float pixelsPerUnit = 100f) => Add(new(name, ContentKind.SpriteAtlas, png, sprites, null, pixelsPerUnit));
    public void AddFont(string name, byte[] font) => Add(new(name, ContentKind.Font, font));

    public void Add(ContentAsset asset)
    {
        // Checked before the list changes, so a rejected duplicate leaves the first asset in
        // place.
        if (!_names.Add(asset.Name)) throw new ArgumentException($"asset '{asset.Name}' is already in the bundle");
        _assets.Add(asset);
    }
}
