using QVPlay.Content.Art;
using QVPlay.Content.Fonts;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Content.Tests;

/// <summary>
/// Text set in a language pack's cut font on a machine without fontconfig, whose first CJK face has Han and kana but
/// no Hangul (as Droid Sans Fallback): every character comes from the first face that really has it.
/// </summary>
public sealed class FallbackChainTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qvplay-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Texts => new(FirstRunTexts.LanguageNames.Append("Zoë ñ 김").Append("Tìm: 入加 한 어 Ça"));

    [FontsTheory, MemberData(nameof(Texts))]
    public void Every_character_is_drawn_from_a_face_that_has_it(string text)
    {
        var font = PackFontWithChain();
        var missing = FontSubsetter.Codepoints(text).Where(cp => !GlyphCoverage.MayBeBlank(cp) && !font.Covers(cp));
        Assert.Empty(missing.Select(cp => $"U+{cp:X4}"));
        // each visible character leaves ink: none is set from a cut glyph's empty outline
        var blank = new List<int>();
        var codepoints = FontSubsetter.Codepoints(text).ToList();
        var i = 0;
        font.Walk(text, 40, (_, glyph) =>
        {
            var cp = codepoints[i++];
            if (!GlyphCoverage.MayBeBlank(cp) && glyph.Coverage.All(c => c == 0)) blank.Add(cp);
        });
        Assert.Empty(blank.Select(cp => $"U+{cp:X4}"));
    }

    [FontsFact]
    public void A_character_no_face_has_shows_as_a_box()
    {
        var font = PackFontWithChain();
        const int ugaritA = 0x10380;
        Assert.False(font.Covers(ugaritA));
        var ink = 0;
        font.Walk(char.ConvertFromUtf32(ugaritA), 40, (_, glyph) => ink += glyph.Coverage.Count(c => c > 128));
        Assert.True(ink > 20, $"the missing character left {ink} lit pixels");
    }

    [FontsFact]
    public void Shipped_fonts_come_first_and_a_system_copy_is_not_loaded_twice()
    {
        File.Copy(FontFiles.LatinFile!, Path.Combine(_folder, "NotoSans-Regular.ttf"));
        var chain = FallbackFonts.Load(_folder, [FontFiles.CjkFile!, FontFiles.LatinFile!]);
        Assert.Equal(2, chain.Count);
        Assert.Equal(File.ReadAllBytes(FontFiles.LatinFile!), chain[0]);
    }

    // The English pack's font as the builder cuts it (its character map still names every character), the shipped
    // Latin face, then the system's: a CJK face without Hangul first, a full one after it.
    HeadlessFont PackFontWithChain()
    {
        var latin = File.ReadAllBytes(FontFiles.LatinFile!);
        var cjk = File.ReadAllBytes(FontFiles.CjkFile!);
        var pack = FontSubsetter.Subset(latin, FontSubsetter.Codepoints("English Settings Back Preview"));
        var hanAndKana = FontSubsetter.Codepoints(string.Concat(FirstRunTexts.LanguageNames) + "入加").Where(cp => cp is < 0x1100 or > 0xD7FF);
        var withoutHangul = Path.Combine(_folder, "han-kana.ttf");
        File.WriteAllBytes(withoutHangul, FontSubsetter.Subset(cjk, hanAndKana));
        File.Copy(FontFiles.LatinFile!, Path.Combine(_folder, "NotoSans-Regular.ttf"));
        var chain = FallbackFonts.Load(_folder, [withoutHangul, FontFiles.CjkFile!]);
        return new HeadlessFont(new Font("pack", pack), chain);
    }

    sealed class FontsFactAttribute : FactAttribute
    {
        public FontsFactAttribute() => Skip = FontsSkip;
    }

    sealed class FontsTheoryAttribute : TheoryAttribute
    {
        public FontsTheoryAttribute() => Skip = FontsSkip;
    }

    static string? FontsSkip =>
        FontFiles.LatinFile == null || FontFiles.CjkFile == null ? "needs the Noto Sans and WenQuanYi fonts (.ci/run installs them)" : null;
}
