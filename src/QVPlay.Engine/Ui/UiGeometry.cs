using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>A rectangle on the window: axis-aligned <see cref="Dest"/> in pixels, or, when rotated, its top-left corner and size turned by <see cref="Rotation"/>.</summary>
public readonly record struct PixelRect(RectF Dest, float Rotation);

/// <summary>Conversions between a rectangle's own space, canvas units and window pixels.</summary>
public static class UiGeometry
{
    /// <summary>A local rectangle seen through <paramref name="toCanvas"/> (local to canvas units), in window pixels.</summary>
    public static PixelRect ToPixels(Screen screen, Matrix3x2 toCanvas, RectF local)
    {
        var tl = screen.CanvasToPixels(Vector2.Transform(new Vector2(local.X, local.YMax), toCanvas));
        var tr = screen.CanvasToPixels(Vector2.Transform(new Vector2(local.XMax, local.YMax), toCanvas));
        var bl = screen.CanvasToPixels(Vector2.Transform(new Vector2(local.X, local.Y), toCanvas));
        var top = tr - tl;
        var side = bl - tl;
        // Axis-aligned (the usual case, mirrored ones too): report the bounds.
        if (MathF.Abs(top.Y) < 1e-3f && MathF.Abs(side.X) < 1e-3f)
        {
            var br = tr + side;
            var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(bl, br));
            var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(bl, br));
            return new PixelRect(RectF.FromMinMax(min, max), 0f);
        }
        // Screen y points down, so this angle is clockwise on screen.
        return new PixelRect(new RectF(tl.X, tl.Y, top.Length(), side.Length()), MathF.Atan2(top.Y, top.X));
    }

    /// <summary>A transform's own rectangle in window pixels (axis-aligned bounds).</summary>
    public static RectF PixelBounds(Transform t)
    {
        var host = t.Object.Host;
        var p = ToPixels(host.Screen, t.LocalToRoot, t.Rect);
        if (p.Rotation == 0f) return p.Dest;
        Span<Vector2> c = stackalloc Vector2[4];
        t.GetRootCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var px = host.Screen.CanvasToPixels(c[i]);
            min = Vector2.Min(min, px);
            max = Vector2.Max(max, px);
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>A window pixel in the transform's own space (the pivot at the origin, y up); false when it cannot be inverted.</summary>
    public static bool ScreenToLocal(Transform t, Vector2 pixels, out Vector2 local) =>
        ScreenToLocal(t.Object.Host.Screen, t.LocalToRoot, pixels, out local);

    public static bool ScreenToLocal(Screen screen, Matrix3x2 toCanvas, Vector2 pixels, out Vector2 local)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen.PixelsToCanvas(pixels), inv);
        return true;
    }

    /// <summary>True when the window pixel lies inside the transform's rectangle.</summary>
    public static bool ContainsScreenPoint(Transform t, Vector2 pixels) =>
        ScreenToLocal(t, pixels, out var local) && t.Rect.Contains(local);

    /// <summary>Vertical scale of a matrix (how tall one local unit is in canvas units).</summary>
    internal static float ScaleY(Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    internal static float ScaleX(Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
}

/// <summary>What a graphic needs to add itself to the draw list: where it is and how transparent its groups make it.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(DrawList list, Screen screen, Matrix3x2 toCanvas, float alpha)
    {
        List = list;
        Screen = screen;
        ToCanvas = toCanvas;
        Alpha = alpha;
    }

    public DrawList List { get; }
    public Screen Screen { get; }

    /// <summary>The graphic's own space to canvas units.</summary>
    public Matrix3x2 ToCanvas { get; }

    /// <summary>Product of the canvas group alphas above the graphic.</summary>
    public float Alpha { get; }

    public PixelRect ToPixels(RectF local) => UiGeometry.ToPixels(Screen, ToCanvas, local);

    /// <summary>Window pixels per local unit, vertically.</summary>
    public float PixelScale => UiGeometry.ScaleY(ToCanvas) * Screen.CanvasScale;
}
