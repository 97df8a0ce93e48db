using System.Buffers.Binary;

namespace QVPlay.Engine.Drawing;

/// <summary>
/// Checks a TrueType font from outside (a language pack) before any rasteriser reads it. stb_truetype, under both
/// the window's and the headless text, trusts every offset and count in the file, so a cut or altered font reads
/// past its end (a crash .NET cannot catch) or loops for minutes. Every table the rasterisers read is checked:
/// table and glyph offsets inside the file, <c>loca</c> consistent with <c>glyf</c>, each outline parsed within its
/// own bytes with bounded contour and point counts, composites acyclic and bounded, every glyph the character map
/// gives inside the font. The font comes back holding only those tables (the others, kerning by GPOS among them,
/// are dropped as the content builder drops them), so nothing unchecked reaches native code.
/// </summary>
public static class FontCheck
{
    public const int MaxBytes = 32 << 20;
    public const int MaxContours = 1_000;
    public const int MaxPoints = 10_000;
    internal const int MaxCompositeDepth = 8;
    internal const int MaxComponents = 64;
    // a glyph's box against the line height: beyond this a glyph bitmap grows without bound at large sizes
    const int MaxBoxPerLine = 4;

    static readonly string[] Kept = ["head", "hhea", "hmtx", "maxp", "cmap", "loca", "glyf", "kern", "OS/2"];

    /// <summary>The font holding only its checked tables.</summary>
    /// <exception cref="FontCheckException">The font is damaged or not a TrueType font.</exception>
    public static byte[] Checked(byte[] font)
    {
        try
        {
            return CheckedTables(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // a field the checks above missed bounding: still a damaged font, never a crash
            throw new FontCheckException("a field runs past its table");
        }
    }

    static byte[] CheckedTables(byte[] font)
    {
        var tables = Tables(font);
        foreach (var name in new[] { "head", "hhea", "hmtx", "maxp", "cmap", "loca", "glyf" })
            if (!tables.ContainsKey(name)) throw new FontCheckException($"no '{name}' table");
        var head = Table(font, tables, "head", 54);
        var maxp = Table(font, tables, "maxp", 6);
        var hhea = Table(font, tables, "hhea", 36);
        int numGlyphs = U16(maxp, 4);
        if (numGlyphs == 0) throw new FontCheckException("no glyphs");
        if (U16(head, 18) == 0) throw new FontCheckException("units per em of 0");
        int locaFormat = U16(head, 50);
        if (locaFormat > 1) throw new FontCheckException($"loca format {locaFormat}");
        int lineHeight = (short)U16(hhea, 4) - (short)U16(hhea, 6);
        if (lineHeight <= 0) throw new FontCheckException("ascent not above descent");
        CheckMetrics(font, tables, numGlyphs, U16(hhea, 34));
        var glyphs = new GlyphTable(Table(font, tables, "loca", 0), Table(font, tables, "glyf", 0), numGlyphs, locaFormat == 1);
        glyphs.CheckAll(MaxBoxPerLine * lineHeight);
        CmapCheck.Check(Table(font, tables, "cmap", 4), numGlyphs);
        if (tables.ContainsKey("kern")) CheckKern(Table(font, tables, "kern", 4));
        if (tables.ContainsKey("OS/2")) Table(font, tables, "OS/2", 78);
        return Rebuilt(font, tables);
    }

    static Dictionary<string, (int Offset, int Length)> Tables(byte[] font)
    {
        if (font.Length > MaxBytes) throw new FontCheckException($"{font.Length} bytes, more than {MaxBytes}");
        if (font.Length < 12) throw new FontCheckException("shorter than a font header");
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'; CFF outlines and collections are not taken
            throw new FontCheckException($"not a TrueType font (version {version:x8})");
        int count = U16(font, 4);
        if (12 + 16 * count > font.Length) throw new FontCheckException($"table directory of {count} tables runs past the end");
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font, at, 4);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12));
            if (offset + length > font.Length) throw new FontCheckException($"table '{tag}' runs past the end of the file");
            // the rasterisers take the first table of a tag
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        return tables;
    }

    static ReadOnlySpan<byte> Table(byte[] font, Dictionary<string, (int Offset, int Length)> tables, string name, int least)
    {
        var (offset, length) = tables[name];
        if (length < least) throw new FontCheckException($"'{name}' table of {length} bytes, at least {least} needed");
        return font.AsSpan(offset, length);
    }

    static void CheckMetrics(byte[] font, Dictionary<string, (int, int)> tables, int numGlyphs, int longMetrics)
    {
        if (longMetrics == 0) throw new FontCheckException("no horizontal metrics");
        long needed = 4L * longMetrics + 2L * Math.Max(0, numGlyphs - longMetrics);
        if (Table(font, tables, "hmtx", 0).Length < needed) throw new FontCheckException("'hmtx' shorter than its glyphs need");
    }

    static void CheckKern(ReadOnlySpan<byte> kern)
    {
        // the part read: the first subtable's pairs when it is horizontal format 0
        if (U16(kern, 2) < 1) return;
        if (kern.Length < 18) throw new FontCheckException("'kern' shorter than its header");
        if (U16(kern, 8) != 1) return;
        if (18L + 6L * U16(kern, 10) > kern.Length) throw new FontCheckException("'kern' pairs run past the table");
    }

    static byte[] Rebuilt(byte[] font, Dictionary<string, (int Offset, int Length)> tables)
    {
        var kept = Kept.Where(tables.ContainsKey).ToArray();
        var size = 12 + 16 * kept.Length + kept.Sum(t => (tables[t].Length + 3) & ~3);
        var result = new byte[size];
        font.AsSpan(0, 4).CopyTo(result);
        BinaryPrimitives.WriteUInt16BigEndian(result.AsSpan(4), (ushort)kept.Length);
        var at = 12 + 16 * kept.Length;
        for (var i = 0; i < kept.Length; i++)
        {
            var (offset, length) = tables[kept[i]];
            var entry = result.AsSpan(12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(kept[i], entry);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)length);
            font.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return result;
    }

    internal static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    internal static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}

/// <summary>A font refused by <see cref="FontCheck"/>, with the reason.</summary>
public sealed class FontCheckException(string message) : Exception(message);
