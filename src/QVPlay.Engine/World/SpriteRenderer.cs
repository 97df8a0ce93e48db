using System.Numerics;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

public enum SpriteDrawMode : byte
{
    /// <summary>The sprite at its own size (pixels / pixels per unit), scaled by the transform.</summary>
    Simple,

    /// <summary>Nine-sliced to <see cref="SpriteRenderer.Size"/>: borders keep their size, the rest stretches.</summary>
    Sliced,
}

/// <summary>
/// Draws a sprite in the world at its object's transform (pivot at the object's position). Flips mirror about
/// the pivot; hosts draw a flipped item as a mirrored source rectangle (negative width or height).
/// </summary>
public sealed class SpriteRenderer : WorldDrawable, IAlphaTarget, ISpriteTarget
{

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Drawn size in local units when <see cref="DrawMode"/> is sliced (a long note's body).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Higher orders draw later (on top); equal orders draw in creation order.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    private protected override void DrawWorld(DrawList list, in CameraView view)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f) return;
        var local = DrawMode == SpriteDrawMode.Sliced ? Size : sprite.Size / sprite.PixelsPerUnit;
        var placement = SpritePlacement.Compute(Transform.LocalToRoot, local, sprite.Pivot, FlipX, FlipY, view);
        if (!placement.Visible) return;
        if (DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero)
            placement.DrawSliced(list, sprite, Color, Object);
        else
            placement.DrawWhole(list, sprite.Texture, sprite.Rect, Color, Object);
    }
}
