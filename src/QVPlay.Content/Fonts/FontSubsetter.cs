using System.Buffers.Binary;
using StbTrueTypeSharp;

namespace QVPlay.Content.Fonts;

/// <summary>
/// Shrinks a TrueType font to the characters a language pack shows: outlines of every other glyph
/// are emptied. Glyph numbers stay as they were, so cmap, metrics and kerning remain valid untouched;
/// only glyf and loca are rewritten. Collections are split to their first face, since the game's
/// font loader reads single fonts only.
/// </summary>
public static class FontSubsetter
{
    /// <summary>Tables the game's text renderer never reads; dropping them saves most of what is left.</summary>
    static readonly string[] Dropped = ["GSUB", "GPOS", "GDEF", "DSIG", "hdmx", "VDMX", "LTSH", "EBDT", "EBLC", "EBSC", "vhea", "vmtx", "gasp", "morx", "BASE", "JSTF", "MATH"];

    public static byte[] Subset(byte[] fontFile, IEnumerable<int> codepoints)
    {
        var tables = Sfnt.ReadTables(fontFile);
        if (!tables.ContainsKey("glyf") || !tables.ContainsKey("loca"))
            return Sfnt.Write(tables); // an outline format this subsetter does not rewrite: keep it whole
        var standalone = Sfnt.Write(tables);
        var keep = GlyphsFor(standalone, codepoints);
        var head = tables["head"];
        bool longLoca = Sfnt.U16(head, 50) == 1;
        int numGlyphs = Sfnt.U16(tables["maxp"], 4);
        var loca = tables["loca"];
        var glyf = tables["glyf"];
        int Offset(int g) => longLoca ? (int)Sfnt.U32(loca, g * 4) : Sfnt.U16(loca, g * 2) * 2;

        keep.Add(0); // .notdef
        // composite glyphs need their parts
        var queue = new Queue<int>(keep);
        while (queue.Count > 0)
        {
            int g = queue.Dequeue();
            if (g >= numGlyphs) continue;
            int start = Offset(g), end = Offset(g + 1);
            if (end - start < 10 || (short)Sfnt.U16(glyf, start) >= 0) continue;
            int p = start + 10;
            while (true)
            {
                ushort flags = Sfnt.U16(glyf, p);
                int part = Sfnt.U16(glyf, p + 2);
                if (keep.Add(part)) queue.Enqueue(part);
                p += 4 + ((flags & 1) != 0 ? 4 : 2);
                if ((flags & 8) != 0) p += 2; else if ((flags & 0x40) != 0) p += 4; else if ((flags & 0x80) != 0) p += 8;
                if ((flags & 0x20) == 0) break;
            }
        }

        using var newGlyf = new MemoryStream();
        var newLoca = new byte[(numGlyphs + 1) * 4];
        for (int g = 0; g < numGlyphs; g++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(newLoca.AsSpan(g * 4), (uint)newGlyf.Length);
            if (!keep.Contains(g)) continue;
            int start = Offset(g), end = Offset(g + 1);
            newGlyf.Write(glyf, start, end - start);
            while (newGlyf.Length % 4 != 0) newGlyf.WriteByte(0);
        }
        BinaryPrimitives.WriteUInt32BigEndian(newLoca.AsSpan(numGlyphs * 4), (uint)newGlyf.Length);
        var newHead = head.ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(newHead.AsSpan(50), 1);
        tables["head"] = newHead;
        tables["glyf"] = newGlyf.ToArray();
        tables["loca"] = newLoca;
        foreach (var t in Dropped) tables.Remove(t);
        return Sfnt.Write(tables);
    }

    static HashSet<int> GlyphsFor(byte[] font, IEnumerable<int> codepoints)
    {
        var info = StbTrueType.CreateFont(font, 0) ?? throw new ArgumentException("not a font file the glyph lookup can read");
        var set = new HashSet<int>();
        foreach (int cp in codepoints)
        {
            int g = StbTrueType.stbtt_FindGlyphIndex(info, cp);
            if (g > 0) set.Add(g);
        }
        return set;
    }

    /// <summary>Characters of <paramref name="text"/> that the font draws nothing for (white space aside).</summary>
    public static IReadOnlyList<int> MissingGlyphs(byte[] font, string text)
    {
        var info = StbTrueType.CreateFont(font, 0) ?? throw new ArgumentException("not a font file the glyph lookup can read");
        var missing = new List<int>();
        foreach (int cp in Codepoints(text).Distinct())
        {
            if (char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) || char.IsControl((char)Math.Min(cp, 0xFFFF))) continue;
            int g = StbTrueType.stbtt_FindGlyphIndex(info, cp);
            if (g == 0 || StbTrueType.stbtt_IsGlyphEmpty(info, g) != 0) missing.Add(cp);
        }
        return missing;
    }

    public static IEnumerable<int> Codepoints(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            yield return cp;
        }
    }
}
