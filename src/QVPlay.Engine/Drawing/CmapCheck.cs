using static QVPlay.Engine.Drawing.FontCheck;

namespace QVPlay.Engine.Drawing;

/// <summary>
/// The character map part of <see cref="FontCheck"/>: every Unicode subtable a rasteriser may pick (platform 0, or
/// platform 3 encodings 1 and 10) of a format it reads must lie inside the table and give only glyphs the font has;
/// at least one must be there.
/// </summary>
static class CmapCheck
{
    public static void Check(ReadOnlySpan<byte> cmap, int numGlyphs)
    {
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) throw new FontCheckException("'cmap' encoding records run past the table");
        var used = 0;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + 8 * i;
            int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10)) continue;
            var offset = U32(cmap, record + 4);
            if (offset + 4 > cmap.Length) throw new FontCheckException("a 'cmap' subtable starts past the table");
            if (CheckSubtable(cmap[(int)offset..], numGlyphs)) used++;
        }
        if (used == 0) throw new FontCheckException("no Unicode character map");
    }

    /// <summary>False for a format the rasterisers do not read (variation sequences, high-byte maps): they map nothing from it.</summary>
    static bool CheckSubtable(ReadOnlySpan<byte> table, int numGlyphs)
    {
        var format = U16(table, 0);
        switch (format)
        {
            case 0:
                Need(table, 6 + 256);
                for (var c = 0; c < 256; c++) Glyph(table[6 + c], numGlyphs);
                break;
            case 4:
                Format4(table, numGlyphs);
                break;
            case 6:
                {
                    Need(table, 10);
                    int entries = U16(table, 8);
                    Need(table, 10 + 2L * entries);
                    for (var i = 0; i < entries; i++) Glyph(U16(table, 10 + 2 * i), numGlyphs);
                    break;
                }
            case 12:
            case 13:
                {
                    Need(table, 16);
                    var groups = U32(table, 12);
                    Need(table, 16 + 12 * groups);
                    for (var i = 0; i < (int)groups; i++)
                    {
                        var at = 16 + 12 * i;
                        long start = U32(table, at), end = U32(table, at + 4), glyph = U32(table, at + 8);
                        if (end < start) throw new FontCheckException("a 'cmap' group ends before it starts");
                        Glyph(format == 12 ? glyph + (end - start) : glyph, numGlyphs);
                    }
                    break;
                }
            default:
                return false;
        }
        return true;
    }

    static void Format4(ReadOnlySpan<byte> table, int numGlyphs)
    {
        Need(table, 14);
        var segments = U16(table, 6) / 2;
        if (segments == 0) throw new FontCheckException("'cmap' format 4 without segments");
        // the search fields are read as given, so they must be the ones the segment count implies
        var range = 2 * (1 << (int)Math.Log2(segments));
        if (U16(table, 8) != range || U16(table, 10) != (int)Math.Log2(range / 2) || U16(table, 12) != 2 * segments - range)
            throw new FontCheckException("'cmap' format 4 search fields do not match its segments");
        int ends = 14, starts = 16 + 2 * segments, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        Need(table, ranges + 2 * segments);
        var previousEnd = -1;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, ends + 2 * s), start = U16(table, starts + 2 * s), delta = U16(table, deltas + 2 * s);
            int rangeOffset = U16(table, ranges + 2 * s);
            if (start > end || start <= previousEnd) throw new FontCheckException("'cmap' format 4 segments out of order");
            previousEnd = end;
            for (var c = start; c <= end; c++)
            {
                if (rangeOffset == 0)
                {
                    Glyph((c + delta) & 0xFFFF, numGlyphs);
                    continue;
                }
                long at = ranges + 2 * s + rangeOffset + 2L * (c - start);
                Need(table, at + 2);
                Glyph(U16(table, (int)at), numGlyphs); // taken as it stands, without the delta, by the rasterisers
            }
        }
    }

    static void Need(ReadOnlySpan<byte> table, long bytes)
    {
        if (bytes > table.Length) throw new FontCheckException("a 'cmap' subtable runs past the table");
    }

    static void Glyph(long glyph, int numGlyphs)
    {
        if (glyph >= numGlyphs) throw new FontCheckException($"'cmap' gives glyph {glyph}, past the font's {numGlyphs}");
    }
}
