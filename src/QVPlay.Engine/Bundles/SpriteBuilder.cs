/*
 * Turns a manifest asset that ManifestReader has passed, plus its decoded texture, into one sprite
 * covering the whole image or an array of sprites sharing that texture.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Bundles;

/// <summary>Sprites from a checked manifest entry and its decoded texture.</summary>
static class SpriteBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Sprite Single(ManifestAsset a, Texture texture) =>
        new(a.name, texture, new RectF(0, 0, texture.Width, texture.Height), Pivot(a.pivot), a.pixelsPerUnit) { Border = Border(a.border) };

    public static Sprite[] Atlas(ManifestAsset a, Texture texture)
    {
        var list = new Sprite[a.sprites!.Count];
        for (var i = 0; i < list.Length; i++)
        {
            var s = a.sprites[i];
            var rect = new RectF(s.rect[0], s.rect[1], s.rect[2], s.rect[3]);
            // Checked here because it needs the decoded size. Edges may touch: in a texture 128
            // pixels wide, XMax 128 passes and 129 throws, which fails the whole atlas.
            if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
                throw new BundleFormatException($"sprite '{s.name}' of atlas '{a.name}' lies outside its {texture.Width} x {texture.Height} texture");
            list[i] = new Sprite(s.name, texture, rect, Pivot(s.pivot), a.pixelsPerUnit) { Border = Border(s.border) };
        }
        return list;
    }

    /// <summary>
    /// Indexing stays in range because CheckVector accepts only null or exactly two values.
    /// </summary>
    static Vector2 Pivot(float[]? p) => p is null ? Centre : new Vector2(p[0], p[1]);

    static Vector4 Border(float[]? b) => b is null ? Vector4.Zero : new Vector4(b[0], b[1], b[2], b[3]);
}
