using static StbTrueTypeSharp.StbTrueType;

namespace QVPlay.Engine.Headless;

/// <summary>One TrueType font parsed by stb_truetype: glyph lookup, metrics and glyph coverage bitmaps.</summary>
public sealed unsafe class StbFontFace
{
    readonly stbtt_fontinfo _info;
    readonly int _ascent, _descent;

    StbFontFace(stbtt_fontinfo info)
    {
        _info = info;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
    }

    /// <summary>Null when the bytes are not a font stb_truetype can read.</summary>
    public static StbFontFace? TryLoad(byte[] data)
    {
        try
        {
            // A collection (.ttc, as most CJK fonts come) holds its first face at an offset of its own.
            int offset;
            fixed (byte* p = data) offset = stbtt_GetFontOffsetForIndex(p, 0);
            var info = offset < 0 ? null : CreateFont(data, offset);
            return info == null ? null : new StbFontFace(info);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Font units to pixels so that ascent − descent is <paramref name="pixelHeight"/> (as FontStashSharp sizes fonts).</summary>
    public float ScaleFor(float pixelHeight) => stbtt_ScaleForPixelHeight(_info, pixelHeight);

    public float Ascent(float pixelHeight) => _ascent * ScaleFor(pixelHeight);

    /// <summary>The glyph of <paramref name="codepoint"/>, or 0 where the face lacks it or has only an empty outline for it.</summary>
    public int GlyphIndex(int codepoint)
    {
        var glyph = stbtt_FindGlyphIndex(_info, codepoint);
        return glyph != 0 && stbtt_IsGlyphEmpty(_info, glyph) != 0 && !GlyphCoverage.MayBeBlank(codepoint) ? 0 : glyph;
    }

    public float Advance(int glyph, float scale)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance * scale;
    }

    public float Kern(int glyph, int nextGlyph, float scale) => stbtt_GetGlyphKernAdvance(_info, glyph, nextGlyph) * scale;

    /// <summary>The glyph's coverage (0–255, row 0 at the top) and its offset from the pen on the baseline.</summary>
    public GlyphBitmap Rasterize(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>());
        var pixels = new byte[w * h];
        fixed (byte* p = pixels) stbtt_MakeGlyphBitmap(_info, p, w, h, w, scale, scale, glyph);
        return new GlyphBitmap(w, h, x0, y0, pixels);
    }
}

public sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);
