/*
 * Edits single fields in copies of an installed DejaVu Sans and expects FontCheck.Checked to
 * refuse each copy with a reason. Table looks up a table in the font's directory, and OutlineAt
 * and CmapFormat4 go on from there to the bytes that a case overwrites. The font's bytes are read
 * once and shared by the tests, so edits are made on clones only. Where the font is not installed,
 * the two attributes skip the tests that need it.
 */
using System.Buffers.Binary;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Engine.Tests.DrawLists;

/// <summary>Damaged fonts, made from a real one, are refused before a rasteriser reads them; the real one passes and draws.</summary>
public class FontCheckTests
{
    /// <summary>
    /// Looks for the file and reads it at first use, then keeps the result, including the null that
    /// means the font is not installed.
    /// </summary>
    static readonly Lazy<byte[]?> s_font = new(() => SystemFonts.Match("DejaVu Sans") is { } path ? File.ReadAllBytes(path) : null);

    static byte[] Font => s_font.Value ?? throw new InvalidOperationException("no DejaVu Sans (install fonts-dejavu-core)");

    public sealed class NeedsFontFact : FactAttribute
    {
        /// <summary>
        /// The skip reason has to be set while the attribute is built, because the test runner
        /// reads it before running the test; the Font property would throw in the test body.
        /// </summary>
        public NeedsFontFact()
        {
            if (s_font.Value == null) Skip = "no DejaVu Sans (install fontconfig and fonts-dejavu-core)";
        }
    }

    public sealed class NeedsFontTheory : TheoryAttribute
    {
        public NeedsFontTheory()
        {
            if (s_font.Value == null) Skip = "no DejaVu Sans (install fontconfig and fonts-dejavu-core)";
        }
    }

    /// <summary>
    /// The directory starts at byte 12 with 16 bytes a table: the tag, a checksum, the offset at +8
    /// and the length at +12, all big-endian. The third table's entry is thus at 12 + 16 * 2 = 44.
    /// Entry is returned too, so that a case can falsify the directory's own offset or length and
    /// not just the table's content.
    /// </summary>
    static (int Entry, int Offset, int Length) Table(byte[] font, string tag)
    {
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            var entry = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, entry, 4) == tag)
                return (entry, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 12)));
        }
        throw new InvalidOperationException("no " + tag);
    }

    /// <summary>
    /// Applies the change to a clone, since the cached array is shared with the other tests.
    /// </summary>
    static byte[] Changed(Action<byte[]> change)
    {
        var font = (byte[])Font.Clone();
        change(font);
        return font;
    }

    /// <summary>
    /// The cast keeps the low 16 bits, so a negative number is stored in two's complement: -32,000
    /// becomes 33,536 and reads back as -32,000 in a signed field.
    /// </summary>
    static void U16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);

    static void U32(byte[] font, int at, long value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), (uint)value);

    // the first glyph with an outline, found through loca
    static int OutlineAt(byte[] font)
    {
        var (_, loca, _) = Table(font, "loca");
        var (_, glyf, _) = Table(font, "glyf");
        // The field at byte 50 of "head" tells the width of loca entries: 1 means 32-bit offsets,
        // 0 means 16-bit ones that hold half the offset.
        var longLoca = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Table(font, "head").Offset + 50)) == 1;
        // Starts after glyph 0 and relies on the font having at least one simple outline, since
        // that is what ends the loop.
        for (var g = 1; ; g++)
        {
            // A short entry of 100 means byte 200. The end is the next glyph's entry, so equal
            // values mean a glyph without an outline, such as a space.
            long start = longLoca ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g));
            long end = longLoca ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g + 4)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g + 2));
            // The contour count is signed: a simple glyph has a positive one and a composite a
            // negative one. The damage cases need a simple glyph, whose contour end points start
            // at +10.
            if (end > start && (short)BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(glyf + (int)start)) > 0) return glyf + (int)start;
        }
    }

    /// <summary>
    /// Each case is a function, not an array, so the font is read only when a test runs; listing
    /// the cases on a machine without the font does not throw.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Damaged => new()
    {
        { "cut to 27,738 bytes", () => Font[..27_738] },
        { "cut inside its table directory", () => Font[..40] },
        { "glyf moved", () => Changed(f => U32(f, Table(f, "glyf").Entry + 8, Table(f, "glyf").Offset + 1_000)) },
        { "glyf moved past the end", () => Changed(f => U32(f, Table(f, "glyf").Entry + 8, f.Length - 10)) },
        { "loca past glyf", () => Changed(f => U32(f, Table(f, "glyf").Entry + 12, Table(f, "glyf").Length / 2)) },
        { "more glyphs than loca", () => Changed(f => U16(f, Table(f, "maxp").Offset + 4, 65_535)) },
        { "a huge contour count", () => Changed(f => U16(f, OutlineAt(f), 30_000)) },
        { "a huge point count", () => Changed(f => U16(f, OutlineAt(f) + 10, 60_000)) },
        { "a huge glyph box", () => Changed(f => { U16(f, OutlineAt(f) + 2, -32_000 & 0xFFFF); U16(f, OutlineAt(f) + 6, 32_000); }) },
        { "no line height", () => Changed(f => { U16(f, Table(f, "hhea").Offset + 4, 0); U16(f, Table(f, "hhea").Offset + 6, 0); }) },
        { "search fields of the character map", () => Changed(f => U16(f, CmapFormat4(f) + 12, 60_000)) },
        { "hmtx cut short", () => Changed(f => U32(f, Table(f, "hmtx").Entry + 12, 8)) },
        { "not TrueType", () => Changed(f => U32(f, 0, 0x4F54544F)) },
    };

    /// <summary>
    /// Returns the first format 4 subtable. The subtable records start at +4 and take 8 bytes each,
    /// the last 4 being an offset from the start of cmap and not of the file.
    /// </summary>
    static int CmapFormat4(byte[] font)
    {
        var (_, cmap, _) = Table(font, "cmap");
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2)); i++)
        {
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * i + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) == 4) return sub;
        }
        throw new InvalidOperationException("no format 4 map");
    }

    [NeedsFontTheory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_its_reason(string damage, Func<byte[]> make)
    {
        // Throws accepts this exact exception type only, so an index error from reading past the
        // damage fails the test.
        var e = Assert.Throws<FontCheckException>(() => FontCheck.Checked(make()));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), damage);
    }

    [NeedsFontFact]
    public void A_sound_font_passes_and_draws_as_before()
    {
        var checkedFont = FontCheck.Checked(Font);
        // Loaded without the check, as the reference that the checked font must match in glyph
        // index, pixels and advance.
        var before = StbFontFace.TryLoad(Font)!;
        var after = StbFontFace.TryLoad(checkedFont)!;
        var glyph = after.GlyphIndex('Q');
        Assert.Equal(before.GlyphIndex('Q'), glyph);
        var scale = after.ScaleFor(40);
        Assert.Equal(before.Rasterize(glyph, scale).Coverage, after.Rasterize(glyph, scale).Coverage);
        Assert.Equal(before.Advance(glyph, scale), after.Advance(glyph, scale));
    }

    [NeedsFontFact]
    public void A_composite_glyph_that_contains_itself_is_refused()
    {
        var font = (byte[])Font.Clone();
        // glyph 0 turned into a composite of itself: nesting without end
        var (_, glyf, _) = Table(font, "glyf");
        // 0xFFFF is -1 as a signed contour count, which marks a composite. Its first component
        // follows the 10-byte header: flags at +10, here 0 so that no further component follows,
        // and the glyph index at +12, here glyph 0 itself.
        U16(font, glyf, 0xFFFF);
        U16(font, glyf + 10, 0);
        U16(font, glyf + 12, 0);
        Assert.Contains("itself", Assert.Throws<FontCheckException>(() => FontCheck.Checked(font)).Message);
    }
}
