using System.Numerics;

namespace QVPlay.Content.Bundles;

/// <summary>One named sub-sprite of an atlas, rectangle in pixels with the origin at the top left.</summary>
public sealed record AtlasRect(string Name, int X, int Y, int Width, int Height);

/// <summary>
/// Everything a generator puts into a bundle. Generators only see this, so the bundle file format
/// stays in one place (the engine's writer) and tests can collect assets without writing zips.
/// </summary>
public interface IBundleSink
{
    void AddText(string name, string text);
    void AddBytes(string name, byte[] bytes);
    void AddAudio(string name, byte[] ogg);
    void AddSprite(string name, byte[] png, Vector2? pivot = null);
    void AddSpriteAtlas(string name, byte[] png, IReadOnlyList<AtlasRect> sprites, float pixelsPerUnit = 100f);
    void AddFont(string name, byte[] font);
}
