using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>Where a world quad lands in window pixels: its rectangle before rotation, the pivot, the rotation and the flips.</summary>
internal readonly struct SpritePlacement
{
    public readonly RectF Dest;
    public readonly Vector2 Origin;
    public readonly float Rotation;
    public readonly bool FlipX;
    public readonly bool FlipY;
    public readonly bool Visible;

    /// <summary>Extra scale from world units to pixels for borders that keep their texel size.</summary>
    public readonly Vector2 UnitsToPixels;

    SpritePlacement(RectF dest, Vector2 origin, float rotation, bool flipX, bool flipY, bool visible, Vector2 unitsToPixels)
    {
        Dest = dest;
        Origin = origin;
        Rotation = rotation;
        FlipX = flipX;
        FlipY = flipY;
        Visible = visible;
        UnitsToPixels = unitsToPixels;
    }

    /// <summary>
    /// Places a quad of <paramref name="localSize"/> units with its pivot at the transform's origin. The matrix is
    /// split into rotation and per-axis scale; a mirroring matrix becomes a vertical flip.
    /// </summary>
    public static SpritePlacement Compute(Matrix3x2 m, Vector2 localSize, Vector2 pivot, bool flipX, bool flipY, in CameraView view)
    {
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (sx == 0f || localSize.X <= 0f || localSize.Y <= 0f) return default;
        var sy = (m.M11 * m.M22 - m.M12 * m.M21) / sx;
        if (sy < 0f)
        {
            sy = -sy;
            flipY = !flipY;
        }
        if (sy == 0f) return default;
        var unitsToPixels = new Vector2(sx, sy) * view.PixelsPerUnit;
        var w = localSize.X * unitsToPixels.X;
        var h = localSize.Y * unitsToPixels.Y;
        var px = flipX ? 1f - pivot.X : pivot.X;
        var py = flipY ? 1f - pivot.Y : pivot.Y;
        var at = view.ToScreen(new Vector2(m.M31, m.M32));
        var origin = new Vector2(px * w, (1f - py) * h);
        var dest = new RectF(at.X - origin.X, at.Y - origin.Y, w, h);
        var rotation = -MathF.Atan2(m.M12, m.M11);
        var bounds = dest;
        if (rotation != 0f)
        {
            // Any rotation stays inside the circle through the farthest corner.
            var far = Vector2.Max(origin, new Vector2(w, h) - origin);
            var r = far.Length();
            bounds = new RectF(at.X - r, at.Y - r, 2 * r, 2 * r);
        }
        var visible = bounds.Overlaps(view.ScreenRect);
        return new SpritePlacement(dest, origin, rotation, flipX, flipY, visible, unitsToPixels);
    }

    public void DrawWhole(DrawList list, Texture texture, RectF source, Color color, SceneObject owner) =>
        AddPiece(list, texture, source, 0, 0, Dest.Width, Dest.Height, color, owner);

    /// <summary>Nine pieces: corners at their texel size (shrunk when they do not fit), edges and centre stretched.</summary>
    public void DrawSliced(DrawList list, Sprite sprite, Color color, SceneObject owner)
    {
        var b = sprite.Border; // left, bottom, right, top in texels
        var k = UnitsToPixels / sprite.PixelsPerUnit;
        float l = b.X * k.X, r = b.Z * k.X, t = b.W * k.Y, bo = b.Y * k.Y;
        var w = Dest.Width;
        var h = Dest.Height;
        if (l + r > w) { var f = w / (l + r); l *= f; r *= f; }
        if (t + bo > h) { var f = h / (t + bo); t *= f; bo *= f; }
        var s = sprite.Rect;
        Span<float> dx = stackalloc float[] { 0, l, w - r, w };
        Span<float> dy = stackalloc float[] { 0, t, h - bo, h };
        Span<float> sxs = stackalloc float[] { s.X, s.X + b.X, s.XMax - b.Z, s.XMax };
        Span<float> sys = stackalloc float[] { s.Y, s.Y + b.W, s.YMax - b.Y, s.YMax };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var pw = dx[col + 1] - dx[col];
                var ph = dy[row + 1] - dy[row];
                if (pw <= 0f || ph <= 0f) continue;
                var src = new RectF(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]);
                AddPiece(list, sprite.Texture, src, dx[col], dy[row], pw, ph, color, owner);
            }
        }
    }

    /// <summary>A piece at (x, y, w, h) pixels inside the unflipped rectangle, mirrored into place when flipped.</summary>
    void AddPiece(DrawList list, Texture texture, RectF src, float x, float y, float w, float h, Color color, SceneObject owner)
    {
        if (FlipX)
        {
            x = Dest.Width - x - w;
            src = new RectF(src.XMax, src.Y, -src.Width, src.Height);
        }
        if (FlipY)
        {
            y = Dest.Height - y - h;
            src = new RectF(src.X, src.YMax, src.Width, -src.Height);
        }
        var dest = new RectF(Dest.X + x, Dest.Y + y, w, h);
        list.AddSprite(texture, src, dest, color, owner, Rotation, Origin - new Vector2(x, y));
    }
}
