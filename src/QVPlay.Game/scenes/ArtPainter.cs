/*
 * Draws shapes into a float buffer and turns it into a texture or sprite at the end. The shape
 * methods work out a coverage from 0 to 1 for each pixel near the shape, mostly from the distance
 * between the pixel's centre and the edge, and pass it to Blend, the one place that writes the
 * buffer. Calls layer in order, later ones over earlier ones, so backgrounds come first.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Scenes;

/// <summary>Paints the built-in play art into RGBA pixels: rounded boxes with gradients, rings, soft dots and lines.</summary>
internal sealed class ArtPainter
{
    /// <summary>
    /// Four floats per pixel (R, G, B, A), row after row, with colour not multiplied by alpha. It
    /// starts all zero, which is fully transparent.
    /// </summary>
    readonly float[] _px;

    public ArtPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends <paramref name="c"/> over the pixel with coverage <paramref name="a"/>.</summary>
    public void Blend(int x, int y, Color c, float a)
    {
        // Pixels outside the picture are dropped here, so shapes may overlap its border without
        // clipping of their own.
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        a = Math.Clamp(a * c.A, 0f, 1f);
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var da = _px[i + 3];
        // Source-over mixing; dividing by the new alpha keeps the stored colour unmultiplied.
        // Half-covering white over opaque black gives 0.5 grey at alpha 1, while over an empty
        // pixel the colour stays pure and only alpha is 0.5.
        var oa = a + da * (1 - a);
        if (oa <= 0) return;
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>
    /// Signed distance to the outline: negative inside, zero on it, positive outside. For a box
    /// from 0 to 10 with r = 2, the centre gives -5. It expects r to be at most half the shorter
    /// side, so that hx and hy do not go negative.
    /// </summary>
    static float RoundRectDistance(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        var cx = (x0 + x1) * 0.5f;
        var cy = (y0 + y1) * 0.5f;
        var hx = (x1 - x0) * 0.5f - r;
        var hy = (y1 - y0) * 0.5f - r;
        var qx = MathF.Abs(px - cx) - hx;
        var qy = MathF.Abs(py - cy) - hy;
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A rounded box from (x0, y0) to (x1, y1), row 0 at the top, shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float r, Color top, Color bottom)
    {
        for (var y = (int)MathF.Floor(y0); y <= (int)MathF.Ceiling(y1); y++)
            for (var x = (int)MathF.Floor(x0); x <= (int)MathF.Ceiling(x1); x++)
            {
                var d = RoundRectDistance(x + 0.5f, y + 0.5f, x0, y0, x1, y1, r);
                // The edge is smoothed over one pixel: a centre on the outline is half covered,
                // one half a pixel outside not at all.
                var cover = Math.Clamp(0.5f - d, 0, 1);
                if (cover <= 0) continue;
                // The divisor is at least 1, so a box without height does not divide by zero.
                var t = Math.Clamp((y + 0.5f - y0) / Math.Max(1, y1 - y0), 0, 1);
                Blend(x, y, Lerp(top, bottom, t), cover);
            }
    }

    /// <summary>The outline of a rounded box, <paramref name="thickness"/> pixels wide.</summary>
    public void RoundRectOutline(float x0, float y0, float x1, float y1, float r, float thickness, Color c)
    {
        for (var y = (int)MathF.Floor(y0); y <= (int)MathF.Ceiling(y1); y++)
            for (var x = (int)MathF.Floor(x0); x <= (int)MathF.Ceiling(x1); x++)
            {
                var d = RoundRectDistance(x + 0.5f, y + 0.5f, x0, y0, x1, y1, r);
                // The first factor cuts at the outer edge, the second at the inner one, so the
                // line grows inwards. With thickness 2, d = -1 is fully covered and d = -2 half.
                var cover = Math.Clamp(0.5f - d, 0, 1) * Math.Clamp(d + thickness + 0.5f, 0, 1);
                if (cover > 0) Blend(x, y, c, cover);
            }
    }

    /// <summary>A disc with a soft edge falling off over <paramref name="soft"/> pixels.</summary>
    public void Disc(float cx, float cy, float radius, Color inner, Color outer, float soft = 1f)
    {
        for (var y = (int)(cy - radius - soft); y <= (int)(cy + radius + soft); y++)
            for (var x = (int)(cx - radius - soft); x <= (int)(cx + radius + soft); x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // The falloff is centred on the radius: radius 10 with soft 4 is full up to 8 and
                // gone at 12. Both radius and soft must be above zero, as each is a divisor.
                var cover = Math.Clamp((radius - d) / soft + 0.5f, 0, 1);
                if (cover > 0) Blend(x, y, Lerp(inner, outer, Math.Clamp(d / radius, 0, 1)), cover);
            }
    }

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float radius, float thickness, Color c)
    {
        for (var y = (int)(cy - radius - 2); y <= (int)(cy + radius + 2); y++)
            for (var x = (int)(cx - radius - 2); x <= (int)(cx + radius + 2); x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // The thickness is measured inwards: radius 10 and thickness 3 are fully covered
                // from 7.5 to 9.5 and half at 7 and 10.
                var cover = Math.Clamp(radius - d + 0.5f, 0, 1) * Math.Clamp(d - (radius - thickness) + 0.5f, 0, 1);
                if (cover > 0) Blend(x, y, c, cover);
            }
    }

    /// <summary>A vertical gradient over the whole picture.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 gives the last row exactly the bottom colour; the lower limit
            // of 1 covers a picture of one row.
            var c = Lerp(top, bottom, y / (float)Math.Max(1, Height - 1));
            for (var x = 0; x < Width; x++) Blend(x, y, c, 1);
        }
    }

    /// <summary>
    /// Mixes alpha as well and does not limit t, so callers keep it within 0 to 1.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Texture ToTexture(string name)
    {
        var bytes = new byte[_px.Length];
        // Rounds to the nearest byte value and clamps, as colours beyond 0 to 1 are not limited
        // while painting. The bytes are a fresh copy, so later painting does not reach this
        // texture.
        for (var i = 0; i < _px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return new Texture(name, Width, Height, bytes);
    }

    /// <summary>A sprite of the whole picture, <paramref name="unitsWide"/> world units wide, with its pivot.</summary>
    public Sprite ToSprite(string name, float unitsWide, Vector2 pivot)
    {
        var texture = ToTexture(name);
        // The last argument is pixels per world unit: 128 pixels over 2 units give 64. unitsWide
        // must not be zero.
        return new Sprite(name, texture, new RectF(0, 0, Width, Height), pivot, Width / unitsWide);
    }
}
