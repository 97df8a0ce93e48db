using QVPlay.Content.Art;
using QVPlay.Content.Build;
using QVPlay.Content.Bundles;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Fonts;

namespace QVPlay.Content.Language;

/// <summary>Language packs (localized sprites and a font subset) and the text and tip tables for the store.</summary>
public static class LanguageBuilder
{
    public static IEnumerable<char> Selected(BuildOptions o) => Languages.Letters.Where(l => o.Languages.Length == 0 || o.Languages.Contains(l));

    public static void Build(BuildOptions o)
    {
        var letters = Selected(o).ToList();
        Parallel.ForEach(letters, letter =>
        {
            byte[] font = FontFor(letter);
            foreach (bool piano in o.Flavours())
            {
                BundleFile.WriteFile(Path.Combine(o.OutDir, ContentPaths.LanguagePack(piano, letter)), Pack(letter, piano, font));
                StoreFiles.Write(o.OutDir, $"language/{(piano ? "piano" : "drum")}/{letter}.json", TextTable(letter, piano));
            }
            StoreFiles.Write(o.OutDir, $"tips/{letter}.json", Languages.Tips(letter));
            o.Log($"language {letter}: font {font.Length / 1024} KB");
        });
    }

    public static MemoryBundle Pack(char letter, bool piano, byte[] font)
    {
        var bundle = new MemoryBundle();
        var (sheet, rects) = Atlas.Pack(LanguageArt.Sprites(letter, piano));
        bundle.AddSpriteAtlas("LanguageImage_" + letter, sheet, rects);
        bundle.AddFont("LanguageFont_" + letter, font);
        return bundle;
    }

    /// <summary>The table served by a flavour's language endpoint; both flavours share the words today.</summary>
    public static Dictionary<string, string> TextTable(char letter, bool piano)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in Languages.Texts(letter)) table.Add(k, v);
        return table;
    }

    /// <summary>Every character a pack's font must draw: its texts and tips, its lessons' words, every song title and artist, and ASCII for typed names.</summary>
    public static string CoverageText(char letter)
    {
        var sb = new System.Text.StringBuilder();
        for (char c = ' '; c <= '~'; c++) sb.Append(c);
        foreach (var (_, v) in Languages.Texts(letter)) sb.Append(v);
        foreach (var t in Languages.AllTipTexts(letter)) sb.Append(t);
        // lessons are shared between languages (both Chinese use the simplified set), and their words are shown in this font
        char lessons = Languages.LessonLetter(letter);
        sb.Append(Languages.Text(lessons, "lesson"));
        foreach (var t in Languages.AllTipTexts(lessons)) sb.Append(t);
        foreach (var s in DemoCatalogue.Piano.Concat(DemoCatalogue.Drum)) sb.Append(s.Title).Append(s.Artist);
        sb.Append("0123456789 - [] ·");
        return sb.ToString();
    }

    public static byte[] FontFor(char letter)
    {
        string? file = Languages.IsCjk(letter) ? FontFiles.CjkFile : FontFiles.LatinFile;
        if (file is null)
            throw new IOException($"no font for language '{letter}': install fonts-noto-core and fonts-wqy-microhei (or fonts-droid-fallback)");
        return FontSubsetter.Subset(File.ReadAllBytes(file), FontSubsetter.Codepoints(CoverageText(letter)).Distinct());
    }
}
