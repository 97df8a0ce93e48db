using FontStashSharp.Interfaces;
using QVPlay.Engine.Headless;

namespace QVPlay.Desktop.Rendering;

/// <summary>
/// FontStashSharp's loader with one change: a glyph the character map names but whose outline is empty (a language
/// pack's cut font keeps its whole map) is reported missing, so the next font of the system is asked, as the headless
/// faces do (<see cref="GlyphCoverage"/>).
/// </summary>
sealed class CoverageFontLoader(IFontLoader inner) : IFontLoader
{
    public IFontSource Load(byte[] data) => new Source(inner.Load(data));

    sealed class Source(IFontSource inner) : IFontSource
    {
        public int? GetGlyphId(int codepoint)
        {
            var glyph = inner.GetGlyphId(codepoint);
            if (glyph == null || GlyphCoverage.MayBeBlank(codepoint)) return glyph;
            inner.GetGlyphMetrics(glyph.Value, 32f, out _, out var x0, out var y0, out var x1, out var y1);
            return x1 > x0 && y1 > y0 ? glyph : null;
        }

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
