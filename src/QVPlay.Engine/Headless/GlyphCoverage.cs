using System.Globalization;
using System.Text;

namespace QVPlay.Engine.Headless;

/// <summary>
/// Whether a face really has a character. A language pack's font is cut to the pack's texts with its character map
/// left whole (every other glyph's outline is emptied), so a mapped glyph without an outline counts as missing, and
/// the next face of the chain is asked, unless the character is one that draws nothing anyway.
/// </summary>
public static class GlyphCoverage
{
    /// <summary>True for characters whose glyph is rightly empty: spaces, controls and format characters.</summary>
    public static bool MayBeBlank(int codepoint)
    {
        if (!Rune.IsValid(codepoint)) return true;
        var rune = new Rune(codepoint);
        return Rune.IsWhiteSpace(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.NonSpacingMark;
    }
}
