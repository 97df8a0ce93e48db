using System.Numerics;

namespace QVPlay.Engine.Drawing;

/// <summary>A rectangle of a texture, in texture pixels (origin top-left), with a pivot and a scale to world units.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture, string? name = null, float pixelsPerUnit = 100f) =>
        new(name ?? texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Rect { get; }

    /// <summary>Normalised pivot, (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top. Zero for a plain sprite.</summary>
    public Vector4 Border { get; init; }

    public Vector2 Size => new(Rect.Width, Rect.Height);
}
