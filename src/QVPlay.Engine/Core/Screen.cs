using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine;

/// <summary>The window: its size in pixels, full screen, and the UI canvas it implies.</summary>
public sealed class Screen
{
    /// <summary>The UI is laid out for this reference size; the canvas expands past it to fill other aspects.</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    public int Width { get; private set; } = 1920;
    public int Height { get; private set; } = 1080;

    /// <summary>Hosts watch this and switch the window.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Never let the display sleep while the game runs (hosts honour it where they can).</summary>
    public bool NeverSleep { get; set; } = true;

    public float Aspect => (float)Width / Height;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Window pixels per reference unit: the reference canvas fits inside the window.</summary>
    public float CanvasScale => MathF.Min(Width / ReferenceSize.X, Height / ReferenceSize.Y);

    /// <summary>The canvas in reference units: at least 1920 x 1080, larger along the window's longer side.</summary>
    public Vector2 CanvasSize => new(Width / CanvasScale, Height / CanvasScale);

    /// <summary>Canvas point (origin at the centre, y up) to window pixels (origin top-left, y down).</summary>
    public Vector2 CanvasToPixels(Vector2 p)
    {
        var s = CanvasScale;
        return new Vector2(Width * 0.5f + p.X * s, Height * 0.5f - p.Y * s);
    }

    public Vector2 PixelsToCanvas(Vector2 px)
    {
        var s = CanvasScale;
        return new Vector2((px.X - Width * 0.5f) / s, (Height * 0.5f - px.Y) / s);
    }

    /// <summary>The whole canvas rectangle with the origin at its centre.</summary>
    public RectF CanvasRect
    {
        get
        {
            var size = CanvasSize;
            return new RectF(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }
}
