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

    static readonly (string Title, string Topic)[] TutorialTopics =
        [("menuFreePlay", "freePlay"), ("menuPractice", "practice"), ("menuStudy", "study"), ("syncSetting", "sync"), ("favorites", "favorites")];

    /// <summary>Tutorial page <paramref name="k"/> (1 to 5): its title, and words that explain that title in the flavour's terms.</summary>
    public static (string Title, string Body) TutorialPage(char letter, bool piano, int k)
    {
        var (title, topic) = TutorialTopics[k - 1];
        return ($"{Languages.Text(letter, "tutorial")} {k}/5 · {Languages.Text(letter, title)}", Languages.TopicTip(letter, topic, piano));
    }

    /// <summary>The tip on notice <paramref name="n"/> (2 to 4): one that holds for the flavour.</summary>
    public static string NoticeTip(char letter, bool piano, int n)
    {
        var tips = Languages.GeneralTips(letter, piano);
        return tips[(n - 2) % tips.Count];
    }

    /// <summary>Name stems as the game asks for them ("Urgent_", "Tutorial_3_", "Notice_2_", "Notice_"), each with its picture.</summary>
    public static IEnumerable<(string Name, byte[] Png)> Images(char letter, bool piano)
    {
        string T(string key) => Languages.Text(letter, key);
        var accent = piano ? new SKColor(50, 110, 220) : new SKColor(200, 60, 70);
        yield return ("Urgent_", NoticeArt.Page(letter, T("infoTitle"), T("storageNotice"), new SKColor(220, 90, 40)));
        for (int k = 1; k <= 5; k++)
        {
            int page = k;
            var (title, body) = TutorialPage(letter, piano, k);
            yield return ($"Tutorial_{k}_", NoticeArt.Page(letter, title, body, accent,
                (c, r) => NoticeArt.Playfield(c, r, piano, page)));
        }
        var newSongs = DemoCatalogue.For(piano).Where(s => s.AgeDays < 40 && s.Category1 != 99 && s.Comment != "Creating").Select(s => s.Title);
        yield return ("Notice_1_", NoticeArt.Page(letter, T("infoTitle"), string.Join(" · ", newSongs), accent, (c, r) => NoticeArt.Playfield(c, r, piano, 11)));
        for (int n = 2; n <= 4; n++)
            yield return ($"Notice_{n}_", NoticeArt.Page(letter, T("infoTitle"), NoticeTip(letter, piano, n), accent));
        yield return ("Notice_", NoticeArt.Page(letter, T("appTitle"), T("syncGuide"), accent, (c, r) => NoticeArt.Playfield(c, r, piano, 99)));
    }
}
