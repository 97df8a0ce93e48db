/*
 * Walks the outlines of a font and throws FontCheckException at the first broken rule; nothing is
 * returned, so finishing without an exception is the pass. The constructor turns the offset table
 * into byte offsets and checks them, which lets CheckAll cut each glyph's slice without further
 * tests. CheckAll then makes two passes over state shared in arrays indexed by glyph: the first
 * parses each glyph alone and records its point count or its component list, the second follows
 * those lists to total the points of composites.
 */
using static QVPlay.Engine.Drawing.FontCheck;

namespace QVPlay.Engine.Drawing;

/// <summary>The outline check of <see cref="FontCheck"/>: <c>loca</c> against <c>glyf</c>, then every glyph parsed as a rasteriser reads it.</summary>
sealed class GlyphTable
{
    /// <summary>
    /// One entry more than there are glyphs, never decreasing and never past the end of _glyf:
    /// glyph g owns the bytes from entry g up to entry g + 1.
    /// </summary>
    readonly int[] _offsets;
    readonly byte[] _glyf;
    readonly int _numGlyphs;
    /// <summary>
    /// Final for a simple glyph after the first pass; a composite stays at 0 until Expanded stores
    /// its total.
    /// </summary>
    readonly int[] _points;
    /// <summary>
    /// Null for empty and simple glyphs, which is how Expanded tells them from composites.
    /// </summary>
    readonly List<int>?[] _parts;
    // 0 unvisited, 1 on the current path (a cycle when met again), 2 counted
    readonly byte[] _state;

    public GlyphTable(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int numGlyphs, bool longOffsets)
    {
        _numGlyphs = numGlyphs;
        _glyf = glyf.ToArray();
        var width = longOffsets ? 4 : 2;
        if (loca.Length < (numGlyphs + 1L) * width) throw new FontCheckException($"'loca' too short for {numGlyphs} glyphs");
        _offsets = new int[numGlyphs + 1];
        for (var g = 0; g <= numGlyphs; g++)
        {
            // Short entries hold half the byte offset, so a stored 50 means byte 100.
            var offset = longOffsets ? U32(loca, g * 4) : U16(loca, g * 2) * 2L;
            if (offset > glyf.Length) throw new FontCheckException($"glyph {g} starts past the end of 'glyf'");
            // Equal neighbours are allowed and make an empty glyph.
            if (g > 0 && offset < _offsets[g - 1]) throw new FontCheckException($"glyph {g} starts before glyph {g - 1}");
            _offsets[g] = (int)offset;
        }
        _points = new int[numGlyphs];
        _parts = new List<int>?[numGlyphs];
        _state = new byte[numGlyphs];
    }

    public void CheckAll(int maxBox)
    {
        for (var g = 0; g < _numGlyphs; g++) CheckGlyph(g, maxBox);
        // Needs the first pass complete, since a composite may name a glyph with a higher number.
        for (var g = 0; g < _numGlyphs; g++) Expanded(g, 0);
    }

    void CheckGlyph(int g, int maxBox)
    {
        var glyph = _glyf.AsSpan(_offsets[g], _offsets[g + 1] - _offsets[g]);
        if (glyph.Length == 0) return;
        if (glyph.Length < 10) throw new FontCheckException($"glyph {g} shorter than its header");
        int xMin = (short)U16(glyph, 2), yMin = (short)U16(glyph, 4), xMax = (short)U16(glyph, 6), yMax = (short)U16(glyph, 8);
        if (xMin > xMax || yMin > yMax || xMax - xMin > maxBox || yMax - yMin > maxBox)
            throw new FontCheckException($"glyph {g} has a box of {xMin},{yMin} to {xMax},{yMax}");
        var contours = (short)U16(glyph, 0);
        if (contours > 0) _points[g] = SimplePoints(g, glyph, contours);
        else if (contours < 0) _parts[g] = Components(g, glyph);
    }

    static int SimplePoints(int g, ReadOnlySpan<byte> glyph, int contours)
    {
        if (contours > MaxContours) throw new FontCheckException($"glyph {g} has {contours} contours");
        // Ten header bytes, then two per contour end; the test below also covers the two-byte
        // length read after them.
        var at = 10 + 2 * contours;
        if (at + 2 > glyph.Length) throw new FontCheckException($"glyph {g}: contour ends run past the glyph");
        var last = -1;
        for (var c = 0; c < contours; c++)
        {
            var end = U16(glyph, 10 + 2 * c);
            // Ends must strictly rise, so each contour has a point: ends 3 and 7 give 8 points.
            if (end <= last) throw new FontCheckException($"glyph {g}: contour ends out of order");
            last = end;
        }
        var points = last + 1;
        if (points > MaxPoints) throw new FontCheckException($"glyph {g} has {points} points");
        // May land past the glyph; the flag loop catches that, as there is at least one point to
        // read.
        at += 2 + U16(glyph, at);
        // flags (with repeats), then the x and y coordinates whose sizes they give
        var flags = new byte[points];
        for (var i = 0; i < points;)
        {
            if (at >= glyph.Length) throw new FontCheckException($"glyph {g}: flags run past the glyph");
            var flag = glyph[at++];
            var repeat = 1;
            // Bit 8 says the next byte counts extra copies: 3 there makes the flag cover four
            // points. Copies beyond the last point are ignored.
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length) throw new FontCheckException($"glyph {g}: flags run past the glyph");
                repeat += glyph[at++];
            }
            for (var r = 0; r < repeat && i < points; r++) flags[i++] = flag;
        }
        long coordinates = 0;
        foreach (var flag in flags)
        {
            // A flag of 2 takes one byte for x and two for y; 48 takes none for either.
            coordinates += (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            coordinates += (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
        }
        if (at + coordinates > glyph.Length) throw new FontCheckException($"glyph {g}: coordinates run past the glyph");
        return points;
    }

    List<int> Components(int g, ReadOnlySpan<byte> glyph)
    {
        var parts = new List<int>();
        var at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length) throw new FontCheckException($"glyph {g}: a component runs past the glyph");
            var flags = U16(glyph, at);
            var part = U16(glyph, at + 2);
            if (part >= _numGlyphs) throw new FontCheckException($"glyph {g} uses glyph {part}, past the font's {_numGlyphs}");
            // Tested before adding, so exactly MaxComponents parts still pass.
            if (parts.Count == MaxComponents) throw new FontCheckException($"glyph {g} has more than {MaxComponents} components");
            parts.Add(part);
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            // Flags of 0x29 advance 4 + 4 + 2 = 10 bytes, and bit 0x20 then asks for another
            // component.
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > glyph.Length) throw new FontCheckException($"glyph {g}: a component runs past the glyph");
            if ((flags & 0x20) == 0) return parts;
        }
    }

    // the points a glyph draws with its components' expanded, bounded like a simple glyph's
    int Expanded(int g, int depth)
    {
        if (_state[g] == 2) return _points[g];
        if (_state[g] == 1) throw new FontCheckException($"glyph {g} contains itself");
        if (depth > MaxCompositeDepth) throw new FontCheckException($"glyph {g}: components nested deeper than {MaxCompositeDepth}");
        if (_parts[g] is { } parts)
        {
            _state[g] = 1;
            long total = 0;
            foreach (var part in parts) total += Expanded(part, depth + 1);
            // Parts of 6,000 and 5,000 points each pass alone but are refused together.
            if (total > MaxPoints) throw new FontCheckException($"glyph {g} draws {total} points");
            _points[g] = (int)total;
        }
        _state[g] = 2;
        return _points[g];
    }
}
