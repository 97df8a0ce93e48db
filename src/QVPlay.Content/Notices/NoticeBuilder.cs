using QVPlay.Content.Build;
using QVPlay.Content.Bundles;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Language;
using SkiaSharp;

namespace QVPlay.Content.Notices;

/// <summary>The urgent notice, five tutorial pages, four notices and the information image per language and flavour, and the store addresses.</summary>
public static class NoticeBuilder
{
    /// <summary>
    /// Where "update now" leads, one line per platform as the game reads them: Android store, iOS store, and
    /// for the desktop player (the third line) the download page.
    /// </summary>
    public static string[] StoreUrls(bool piano) => piano
        ? ["market://details?id=com.qvplay.piano", "itms-apps://apps.apple.com/app/qvplay-piano", "https://qvplay.example/download/piano"]
        : ["market://details?id=com.qvplay.drum", "itms-apps://apps.apple.com/app/qvplay-drum", "https://qvplay.example/download/drum"];

    public static void Build(BuildOptions o)
    {
        foreach (bool piano in o.Flavours())
        {
            BundleFile.AtomicWrite(Path.Combine(o.OutDir, ContentPaths.UpdateUrl(piano)), System.Text.Encoding.UTF8.GetBytes(string.Join("\n", StoreUrls(piano)) + "\n"));
            Parallel.ForEach(LanguageBuilder.Selected(o), letter =>
            {
                foreach (var (name, png) in Images(letter, piano))
                    BundleFile.AtomicWrite(Path.Combine(o.OutDir, ContentPaths.Notice(piano, name, letter)), png);
            });
        }
        o.Log("notices");
    }

    /// <summary>Name stems as the game asks for them ("Urgent_", "Tutorial_3_", "Notice_2_", "Notice_"), each with its picture.</summary>
    public static IEnumerable<(string Name, byte[] Png)> Images(char letter, bool piano)
    {
        string T(string key) => Languages.Text(letter, key);
        var tips = Languages.Tips(letter);
        var accent = piano ? new SKColor(50, 110, 220) : new SKColor(200, 60, 70);
        yield return ("Urgent_", NoticeArt.Page(letter, T("infoTitle"), T("storageNotice"), new SKColor(220, 90, 40)));
        string[] tutorialTitles = ["menuFreePlay", "menuPractice", "menuStudy", "syncSetting", "favorites"];
        for (int k = 1; k <= 5; k++)
        {
            int page = k;
            yield return ($"Tutorial_{k}_", NoticeArt.Page(letter, $"{T("tutorial")} {k}/5 · {T(tutorialTitles[k - 1])}", tips[(k - 1) % tips.Count], accent,
                (c, r) => NoticeArt.Playfield(c, r, piano, page)));
        }
        var newSongs = DemoCatalogue.For(piano).Where(s => s.AgeDays < 40 && s.Category1 != 99 && s.Comment != "Creating").Select(s => s.Title);
        yield return ("Notice_1_", NoticeArt.Page(letter, T("infoTitle"), string.Join(" · ", newSongs), accent, (c, r) => NoticeArt.Playfield(c, r, piano, 11)));
        for (int n = 2; n <= 4; n++)
            yield return ($"Notice_{n}_", NoticeArt.Page(letter, T("infoTitle"), tips[(n + 2) % tips.Count], accent));
        yield return ("Notice_", NoticeArt.Page(letter, T("appTitle"), T("syncGuide"), accent, (c, r) => NoticeArt.Playfield(c, r, piano, 99)));
    }
}
