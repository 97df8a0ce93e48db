using QVPlay.Content.Art;
using SkiaSharp;

namespace QVPlay.Content.Engraving;

/// <summary>
/// The music face (Noto Music, from fonts-noto-core, shipped beside the program by the release) and its symbols from
/// the Unicode Musical Symbols block. Glyphs are drawn fitted to boxes measured in staff spaces, so the page does not
/// depend on how the face scales its symbols.
/// </summary>
public sealed class MusicFont : IDisposable
{
    public const string FileName = "NotoMusic-Regular.ttf";

    public static readonly string GClef = Symbol(0x1D11E), FClef = Symbol(0x1D122), DrumClef = Symbol(0x1D125),
        Brace = Symbol(0x1D114), BlackHead = Symbol(0x1D158), VoidHead = Symbol(0x1D157), WholeNote = Symbol(0x1D15D),
        CrossHead = Symbol(0x1D143), Flag8 = Symbol(0x1D16E), Flag16 = Symbol(0x1D16F),
        WholeRest = Symbol(0x1D13B), HalfRest = Symbol(0x1D13C), QuarterRest = Symbol(0x1D13D), EighthRest = Symbol(0x1D13E),
        SixteenthRest = Symbol(0x1D13F), Sharp = "\u266F", Flat = "\u266D", Natural = "\u266E";

    static readonly string[] Needed = [GClef, FClef, DrumClef, BlackHead, VoidHead, WholeNote, CrossHead, Flag8, Flag16,
        WholeRest, HalfRest, QuarterRest, EighthRest, SixteenthRest, Sharp, Flat, Natural];

    static string Symbol(int codePoint) => char.ConvertFromUtf32(codePoint);

    readonly SKTypeface _face;
    // measured once, so songs built in parallel share the face without a lock
    readonly Dictionary<string, SKRect> _bounds = [];

    MusicFont(SKTypeface face)
    {
        _face = face;
        using var measure = new SKFont(face, 100);
        foreach (var glyph in Needed)
        {
            measure.MeasureText(glyph, out var b);
            _bounds[glyph] = b;
        }
    }

    /// <summary>The music face, or null when none is installed or it lacks a symbol the pages need.</summary>
    public static MusicFont? Load()
    {
        var file = FontFiles.Find(FileName);
        if (file is null) return null;
        var face = SKTypeface.FromFile(file);
        if (face is null) return null;
        using var font = new SKFont(face);
        if (!Needed.All(s => font.ContainsGlyphs(s))) { face.Dispose(); return null; }
        return new MusicFont(face);
    }

    SKRect Bounds(string glyph) => _bounds[glyph];

    /// <summary>Width over height of a glyph's ink.</summary>
    public float Aspect(string glyph)
    {
        var b = Bounds(glyph);
        return b.Height > 0 ? b.Width / b.Height : 1;
    }

    /// <summary>Draws a glyph with its ink <paramref name="height"/> tall, its ink's left edge at x and its top at y.</summary>
    public void Draw(SKCanvas c, string glyph, float left, float top, float height, SKPaint paint)
    {
        var b = Bounds(glyph);
        if (b.Height <= 0) return;
        float scale = height / b.Height;
        using var font = new SKFont(_face, 100 * scale);
        c.DrawText(glyph, left - b.Left * scale, top - b.Top * scale, SKTextAlign.Left, font, paint);
    }

    /// <summary>Draws a glyph centred on a point.</summary>
    public void DrawCentred(SKCanvas c, string glyph, float x, float y, float height, SKPaint paint) =>
        Draw(c, glyph, x - Aspect(glyph) * height / 2, y - height / 2, height, paint);

    public void Dispose() => _face.Dispose();
}
