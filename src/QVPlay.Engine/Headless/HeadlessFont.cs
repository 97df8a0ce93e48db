using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Headless;

/// <summary>
/// An engine font with its fallbacks (and the system font last) as stb_truetype faces: each character is set in the
/// first face that has it. Glyph bitmaps are cached per face, size and glyph. Pens move in whole pixels (advances
/// rounded, kerning truncated) exactly as FontStashSharp sets text, so the window and headless pictures agree.
/// </summary>
public sealed class HeadlessFont
{
    readonly List<StbFontFace> _faces = new();
    readonly Dictionary<(int Face, int Glyph, float Size), GlyphBitmap> _glyphs = new();

    public HeadlessFont(Font? font, byte[]? systemFallback)
        : this(font, systemFallback == null ? Array.Empty<byte[]>() : new[] { systemFallback })
    {
    }

    /// <param name="systemFallbacks">System fonts tried after the font's own chain, in order.</param>
    public HeadlessFont(Font? font, IReadOnlyList<byte[]> systemFallbacks)
    {
        for (var f = font; f != null && _faces.Count < 8; f = f.Fallback)
            if (StbFontFace.TryLoad(f.Data) is { } face) _faces.Add(face);
        foreach (var data in systemFallbacks)
            if (StbFontFace.TryLoad(data) is { } sys) _faces.Add(sys);
    }

    /// <summary>False when no face could be read: text is then skipped.</summary>
    public bool CanDraw => _faces.Count > 0;

    public ITextMeasurer Measurer(float pixelSize) => new Sized(this, pixelSize);

    public float Ascent(float pixelSize) => _faces.Count == 0 ? 0 : _faces[0].Ascent(pixelSize);

    /// <summary>Calls <paramref name="place"/> for each glyph of <paramref name="text"/> with its pen x (from 0) and bitmap.</summary>
    public float Walk(ReadOnlySpan<char> text, float pixelSize, Action<float, GlyphBitmap>? place)
    {
        var pen = 0f;
        int prevFace = -1, prevGlyph = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var (faceIndex, glyph) = Find(rune.Value);
            if (faceIndex < 0) continue;
            var face = _faces[faceIndex];
            var scale = face.ScaleFor(pixelSize);
            if (prevFace == faceIndex) pen += (int)face.Kern(prevGlyph, glyph, scale);
            if (place != null)
            {
                var key = (faceIndex, glyph, pixelSize);
                if (!_glyphs.TryGetValue(key, out var bmp)) _glyphs[key] = bmp = face.Rasterize(glyph, scale);
                place(pen, bmp);
            }
            pen += (int)(face.Advance(glyph, scale) + 0.5f);
            prevFace = faceIndex;
            prevGlyph = glyph;
        }
        return pen;
    }

    (int Face, int Glyph) Find(int codepoint)
    {
        if (_faces.Count == 0) return (-1, 0);
        for (var i = 0; i < _faces.Count; i++)
        {
            var g = _faces[i].GlyphIndex(codepoint);
            if (g != 0) return (i, g);
        }
        // A character no face has is shown, never dropped: as a white square, else the primary face's missing glyph.
        return codepoint != MissingGlyph ? Find(MissingGlyph) : (0, 0);
    }

    /// <summary>The character drawn for one no face has (WHITE SQUARE).</summary>
    public const int MissingGlyph = 0x25A1;

    /// <summary>True when some face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint)
    {
        foreach (var face in _faces)
            if (face.GlyphIndex(codepoint) != 0) return true;
        return false;
    }

    sealed class Sized(HeadlessFont font, float size) : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text) => font.Walk(text, size, null);
    }
}
