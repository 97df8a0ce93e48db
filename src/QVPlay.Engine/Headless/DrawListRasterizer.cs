using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Headless;

/// <summary>
/// Draws a <see cref="DrawList"/> into straight RGBA bytes the way the desktop host draws it: bilinear sprites tinted
/// and alpha blended, rotated about their origin, clipped by the clip in force; text laid out by <see cref="TextLayout"/>.
/// Slow and exact, for tests and for people to look at.
/// </summary>
public sealed class DrawListRasterizer
{
    readonly Dictionary<Font, HeadlessFont> _fonts = new();
    HeadlessFont? _defaultFont;
    float[] _px = Array.Empty<float>(); // premultiplied RGBA
    int _w, _h;
    int _clipX0, _clipY0, _clipX1, _clipY1;

    /// <summary>The fonts used, in order, where a text item has none and for glyphs its font lacks; empty skips such text.</summary>
    public IReadOnlyList<byte[]> SystemFonts { get; set; } = FallbackFonts.Chain;

    /// <summary>Bilinear filtering (as the window draws); false samples the nearest texel.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Renders the list at its own size (or the given one) over <paramref name="background"/>.</summary>
    public byte[] Render(DrawList list, Color background, int width = 0, int height = 0)
    {
        _w = width > 0 ? width : Math.Max(1, list.Width);
        _h = height > 0 ? height : Math.Max(1, list.Height);
        if (_px.Length != _w * _h * 4) _px = new float[_w * _h * 4];
        for (var i = 0; i < _px.Length; i += 4)
        {
            _px[i] = background.R * background.A;
            _px[i + 1] = background.G * background.A;
            _px[i + 2] = background.B * background.A;
            _px[i + 3] = background.A;
        }
        SetClip(new RectF(0, 0, _w, _h));
        foreach (ref readonly var item in list.Items)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite when item.Texture != null: DrawSprite(item); break;
                case DrawKind.Text: DrawText(item); break;
                case DrawKind.PushClip:
                case DrawKind.PopClip: SetClip(item.Dest); break;
            }
        }
        return ToStraightBytes();
    }

    void SetClip(RectF r)
    {
        // Pixels whose centre lies inside, as a scissor rectangle rounds.
        _clipX0 = Math.Clamp((int)MathF.Round(r.X), 0, _w);
        _clipY0 = Math.Clamp((int)MathF.Round(r.Y), 0, _h);
        _clipX1 = Math.Clamp((int)MathF.Round(r.XMax), 0, _w);
        _clipY1 = Math.Clamp((int)MathF.Round(r.YMax), 0, _h);
    }

    void DrawSprite(in DrawItem item)
    {
        var tex = item.Texture!;
        var d = item.Dest;
        var (sin, cos) = MathF.SinCos(item.Rotation);
        var origin = item.Origin;
        var pivot = d.Min + origin;
        // Screen point of a local point q (pixels from the rectangle's top-left).
        Vector2 ToScreen(Vector2 q)
        {
            var v = q - origin;
            return pivot + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        }
        var c0 = ToScreen(Vector2.Zero);
        var c1 = ToScreen(new Vector2(d.Width, 0));
        var c2 = ToScreen(new Vector2(0, d.Height));
        var c3 = ToScreen(new Vector2(d.Width, d.Height));
        var x0 = Math.Max(_clipX0, (int)MathF.Floor(MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X))));
        var x1 = Math.Min(_clipX1, (int)MathF.Ceiling(MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X))));
        var y0 = Math.Max(_clipY0, (int)MathF.Floor(MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y))));
        var y1 = Math.Min(_clipY1, (int)MathF.Ceiling(MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y))));
        var tint = item.Color;
        var src = item.Source.Width == 0 || item.Source.Height == 0 ? new RectF(0, 0, tex.Width, tex.Height) : item.Source;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Back into the rectangle's own space.
                var v = new Vector2(x + 0.5f, y + 0.5f) - pivot;
                var q = new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos) + item.Origin;
                var u = q.X / d.Width;
                var t = q.Y / d.Height;
                if (u < 0 || u >= 1 || t < 0 || t >= 1) continue;
                var (r, g, b, a) = Sample(tex, src, src.X + u * src.Width, src.Y + t * src.Height);
                a *= tint.A;
                if (a <= 0) continue;
                Blend(x, y, r * tint.R, g * tint.G, b * tint.B, a);
            }
        }
    }

    /// <summary>Straight RGBA at a texel position, clamped to the source rectangle.</summary>
    (float R, float G, float B, float A) Sample(Texture tex, RectF src, float sx, float sy)
    {
        // A mirrored source (negative width or height) samples backwards: bound it by its true corners.
        float left = MathF.Min(src.X, src.XMax), right = MathF.Max(src.X, src.XMax);
        float low = MathF.Min(src.Y, src.YMax), high = MathF.Max(src.Y, src.YMax);
        int minX = Math.Clamp((int)left, 0, tex.Width - 1), maxX = Math.Clamp((int)MathF.Ceiling(right) - 1, 0, tex.Width - 1);
        int minY = Math.Clamp((int)low, 0, tex.Height - 1), maxY = Math.Clamp((int)MathF.Ceiling(high) - 1, 0, tex.Height - 1);
        if (!Bilinear)
            return Texel(tex, Math.Clamp((int)sx, minX, maxX), Math.Clamp((int)sy, minY, maxY));
        var fx = sx - 0.5f;
        var fy = sy - 0.5f;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var ax = fx - ix;
        var ay = fy - iy;
        int xa = Math.Clamp(ix, minX, maxX), xb = Math.Clamp(ix + 1, minX, maxX);
        int ya = Math.Clamp(iy, minY, maxY), yb = Math.Clamp(iy + 1, minY, maxY);
        // Filter premultiplied texels, as the GPU does with premultiplied uploads.
        var p00 = Premul(Texel(tex, xa, ya));
        var p10 = Premul(Texel(tex, xb, ya));
        var p01 = Premul(Texel(tex, xa, yb));
        var p11 = Premul(Texel(tex, xb, yb));
        var top = Vector4.Lerp(p00, p10, ax);
        var bottom = Vector4.Lerp(p01, p11, ax);
        var p = Vector4.Lerp(top, bottom, ay);
        return p.W <= 0 ? (0, 0, 0, 0) : (p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    static Vector4 Premul((float R, float G, float B, float A) c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    static (float, float, float, float) Texel(Texture tex, int x, int y)
    {
        var i = (y * tex.Width + x) * 4;
        var p = tex.Rgba;
        return (p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    /// <summary>Source-over with a straight colour and its alpha.</summary>
    void Blend(int x, int y, float r, float g, float b, float a)
    {
        var i = (y * _w + x) * 4;
        var k = 1f - a;
        _px[i] = r * a + _px[i] * k;
        _px[i + 1] = g * a + _px[i + 1] * k;
        _px[i + 2] = b * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    void DrawText(in DrawItem item)
    {
        var style = item.Style ?? new TextStyle();
        var font = FontFor(style.Font);
        if (!font.CanDraw || style.FontSize <= 0) return;
        var layout = TextLayout.For(item, font.Measurer(style.FontSize));
        var ascent = MathF.Round(font.Ascent(style.FontSize));
        foreach (var run in layout.Runs)
        {
            // Whole-pixel run origin, then whole-pixel pens, as the window sets text.
            var originX = MathF.Round(run.Position.X);
            var baseline = MathF.Round(run.Position.Y) + ascent;
            var color = run.Color;
            font.Walk(run.Text, style.FontSize, (pen, glyph) => DrawGlyph(glyph, (int)MathF.Round(originX + pen) + glyph.OffsetX, (int)baseline + glyph.OffsetY, color));
        }
    }

    void DrawGlyph(GlyphBitmap glyph, int left, int top, Color color)
    {
        for (var gy = 0; gy < glyph.Height; gy++)
        {
            var y = top + gy;
            if (y < _clipY0 || y >= _clipY1) continue;
            for (var gx = 0; gx < glyph.Width; gx++)
            {
                var x = left + gx;
                if (x < _clipX0 || x >= _clipX1) continue;
                var a = glyph.Coverage[gy * glyph.Width + gx] / 255f * color.A;
                if (a > 0) Blend(x, y, color.R, color.G, color.B, a);
            }
        }
    }

    HeadlessFont FontFor(Font? font)
    {
        if (font == null) return _defaultFont ??= new HeadlessFont(null, SystemFonts);
        if (!_fonts.TryGetValue(font, out var f)) _fonts[font] = f = new HeadlessFont(font, SystemFonts);
        return f;
    }

    byte[] ToStraightBytes()
    {
        var bytes = new byte[_w * _h * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _px[i + 3];
            var inv = a > 0 ? 1f / a : 0f;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
