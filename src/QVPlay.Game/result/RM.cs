/*
 * Runs the result screen, from filling in the song to leaving for another scene. Awake registers
 * the manager as a host service and makes sure a Result sits beside it; Start then sets the
 * flavour's pictures and the next-page button and calls MusicSelectInfo, which fills the song,
 * starts Result and fades the screen in. What is shown and which page comes next derive from state
 * shared through GM: list mode, study mode, page index and selected song. The buttons change that
 * state first and then leave through Cover, so the scene change must stay the last step.
 */
using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Results;

/// <summary>
/// The result screen's manager: fills the song information and owns the buttons (replay, next page, music list,
/// main menu). Its companion <see cref="Result"/> on the same object shows the numbers.
/// </summary>
public sealed class RM : Behaviour
{
    /// <summary>
    /// Slot 0 is shown in the app flavour, slot 1 otherwise; an empty slot is skipped.
    /// </summary>
    public SceneObject?[] objEffect = new SceneObject?[2];
    public MusicStateInfo musicStateInfo = new();
    public SceneObject? objBtnNext;
    /// <summary>Set in the scene: the song information stays unfilled and the buttons act without a fade.</summary>
    public bool playStart;
    public Result result = null!;

    MusicAssetFileLoad? _fileLoad;

    public static RM? ins => For(EngineHost.Current);

    /// <summary>
    /// A destroyed manager that is still registered counts as none, so callers only need a null
    /// check.
    /// </summary>
    public static RM? For(EngineHost host) => host.TryGetService<RM>(out var rm) && !rm.IsDestroyed ? rm : null;

    GM Gm => GM.For(Host);
    LoadingPopup? Popup => LoadingPopup.For(Host);

    protected override void Awake()
    {
        Host.SetService(this);
        var gm = Gm;
        // Cleared before Result is fetched or added: handlers left from earlier do not run in
        // Start, while those registered after this line do.
        gm.languageUI = null;
        result = Object.GetBehaviour<Result>() ?? Object.AddBehaviour<Result>();
    }

    protected override void Start()
    {
        var gm = Gm;
        // the scene's objects are set after creation here, so the flavour's effect is chosen at start
        objEffect[0]?.SetActive(gm.app);
        objEffect[1]?.SetActive(!gm.app);
        gm.languageUI?.Invoke();
        // The order is the slot order of spriteDifficulty, which MusicSelectInfo indexes by note
        // difficulty, so names cannot be reordered alone. A name without an image leaves its slot
        // null.
        string[] names = gm.app
            ? ["Difficulty_Easy_L_On", "Difficulty_Easy_R_On", "Difficulty_Easy_On", "Difficulty_Normal_On", "Difficulty_Hard_On"]
            : ["Difficulty_Easy_On", "Difficulty_Normal_On", "Difficulty_Hard_On", "Difficulty_Original_On"];
        for (var i = 0; i < names.Length; i++) musicStateInfo.spriteDifficulty[i] = gm.languageImage.GetValueOrDefault(names[i]);
        objBtnNext?.SetActive(NextPageShown(gm));
        MusicSelectInfo();
    }

    /// <summary>Pages per lesson book, by study mode; the next-page button shows while the page index is at most the value.</summary>
    public static readonly int[] NextPageLimits =
        [25, 32, 31, 23, 29, 18, 20, 18, 22, 22, 22, 20, 20, 20, 20, 19, 28, 28, 38, 18, 18, 18, 6];

    public static bool NextPageShown(GM gm)
    {
        switch (gm.musicListMode)
        {
            case GM.MusicListMode.Study or GM.MusicListMode.StudyPractice:
                // Study mode 0 has the limit 25: index 25 still shows the button, 26 hides it. A
                // mode past the table's end hides it too.
                var mode = (int)gm.studyMode;
                // the fifth drum class has no page count: its pages end with the list
                return mode < NextPageLimits.Length && NextPageLimits[mode] >= gm.selectMusicNo;
            case GM.MusicListMode.Lesson:
                return !gm.app && gm.selectMusicNo < gm.lessonAvailableNo && 100 >= gm.selectMusicNo;
            default:
                return false;
        }
    }

    public void MusicSelectInfo()
    {
        // Returning here also skips the result count, Result.Init and the fade-in.
        if (playStart) return;
        var gm = Gm;
        var (title, artist, cover) = ShownSong(gm);
        var info = musicStateInfo;
        if (info.textTitle != null) info.textTitle.Value = title;
        if (info.textArtist != null) info.textArtist.Value = artist;
        if (info.albumCover != null) info.albumCover.Sprite = cover;
        // Note difficulties start at 1 in the app flavour and at 3 otherwise: 4 gives slot 3
        // (Normal) in the first, slot 1 (Normal) in the second. Outside the slots the picture
        // stays as it was.
        var d = gm.playMusicSelect.noteDifficulty - (gm.app ? 1 : 3);
        if (info.imgDifficulty != null && d >= 0 && d < info.spriteDifficulty.Length) info.imgDifficulty.Sprite = info.spriteDifficulty[d];
        // Runs only while the preference reads 0. It passes the title and artist as displayed, so
        // rewording ShownSong also changes what this task is given.
        if (Host.GetService<IPreferences>().GetInt(PrefKeys.ManagerSave) == 0)
            StartTask(new DB(Host).IEServerQVMusicResultCount(title + " | " + artist));
        result.Init();
        Popup?.FadeInOut(true, null, null);
    }

    /// <summary>Title, artist line and cover as the mode shows them.</summary>
    public static (string Title, string Artist, Engine.Drawing.Sprite? Cover) ShownSong(GM gm)
    {
        var s = gm.playMusicSelect.musicInfo;
        var mode = (int)gm.studyMode;
        var page = Text(gm.selectMusicNo + 1);
        string chapter = gm.languageText.GetValueOrDefault("chapter", "chapter");
        Engine.Drawing.Sprite? Lang(string name) => gm.languageImage.GetValueOrDefault(name);
        switch (gm.musicListMode)
        {
            // The condition covers both study modes; without the app flavour they fall to the next
            // case.
            case GM.MusicListMode.Study or GM.MusicListMode.StudyPractice when gm.app:
                // Chapters restart at 1 in each range of modes: 8 and 11 both read as chapter 1,
                // told apart by the bracket, which holds the page number up to mode 10 and the
                // song's title after it.
                return mode switch
                {
                    <= 7 => ($"{chapter} - {Text(mode + 1)}", $"{s.artists} [{page}]", Lang("Result_Tamarind")),
                    <= 10 => ($"{chapter} - {Text(mode - 7)}", $"{s.artists} [{page}]", Lang("Result_Birch")),
                    <= 15 => ($"{chapter} - {Text(mode - 10)}", $"{s.artists} [{s.title}]", Lang("Result_Birch")),
                    _ => ($"{chapter} - {Text(mode - 15)}", $"{s.artists} [{s.title}]", Lang("Result_Cedar")),
                };
            case GM.MusicListMode.Study or GM.MusicListMode.StudyPractice:
                var pageWord = gm.languageText.GetValueOrDefault("page", "page");
                return ($"{Text(mode - 13)}{pageWord} - {page}", $"{s.artists} [{s.title}]", Lang("Result_DrumClass"));
            case GM.MusicListMode.Lesson:
                return ($"{chapter} - {Text(mode - 15)}", $"{s.artists} [{s.title}]", Lang("Result_Lesson"));
            default:
                // A null id becomes empty because a dictionary lookup with a null key throws; a
                // song without its own cover gets the "ALBUM" one.
                var id = s.musicID ?? "";
                var cover = gm.albumCover.GetValueOrDefault(id) ?? gm.albumCover.GetValueOrDefault("ALBUM");
                return (s.title ?? "", s.artists ?? "", cover);
        }
    }

    /// <summary>The id of the next page: lessons by the language letter, books by the flavour's letter.</summary>
    public static string NextSongId(GM gm, string id)
    {
        if (gm.musicListMode == GM.MusicListMode.Lesson)
        {
            // The language index must lie within languageStr. With letter "k", "LK007" is split at
            // "K", giving 7, and becomes "LK008"; the number is padded to three digits.
            var letter = gm.languageStr[gm.language];
            var (split, prefix) = letter switch
            {
                "t" => ("C", "LC"),
                "i" => ("E", "LE"),
                _ => (letter.ToUpperInvariant(), "L" + letter.ToUpperInvariant()),
            };
            return prefix + (After(id, split) + 1).ToString("00#", CultureInfo.InvariantCulture);
        }
        // Book numbers are not padded: "P12" becomes "P13".
        var mark = gm.app ? "P" : "D";
        return mark + Text(After(id, mark) + 1);
    }

    /// <summary>
    /// Reads the digits following the first mark. A missing mark, or anything but plain digits
    /// there, gives 0, so the next id is number 1.
    /// </summary>
    static int After(string id, string split)
    {
        var parts = id.Split(split);
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public void BtnGameReStart() => Cover(() => Host.Scenes.Load(GamePlayScene.SceneName(Gm)));

    public void BtnMusicSelect()
    {
        // Set before Cover, which may load the lobby within the call when there is no fade.
        Gm.lobbyState = GM.LobbyState.MUSICLIST;
        Cover(() => Host.Scenes.Load(LobbyScene.Name));
    }

    public void BtnMain()
    {
        Gm.lobbyState = GM.LobbyState.MENU;
        Cover(() => Host.Scenes.Load(LobbyScene.Name));
    }

    public void BtnGameNext()
    {
        var gm = Gm;
        // Index, id and title advance together, before the fade and the file load that follow.
        gm.selectMusicNo += 1;
        var select = gm.playMusicSelect;
        var info = select.musicInfo;
        var next = NextSongId(gm, info.musicID ?? "");
        // A title that is not a whole number counts as 0, so the next page is titled "1".
        var title = int.TryParse(info.title, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) ? t : 0;
        // the catalogue's record stays as it is: the page is a copy
        info = info with { musicID = next, title = Text(title + 1) };
        select.musicInfo = info;
        gm.playMusicSelect = select;
        Cover(() =>
        {
            // Looked up again because this runs after the fade; without an overlay the load goes
            // on with no progress or close-button callbacks.
            var popup = Popup;
            _fileLoad = new MusicAssetFileLoad(Object);
            _fileLoad.AssetFileLoadStart(NextPageLoaded, popup == null ? null : popup.Download, popup == null ? null : popup.CloseButtonActive);
        });
    }

    void NextPageLoaded(string word)
    {
        // The play scene opens only once the page's files are loaded; any other word leaves the
        // result scene loaded.
        if (word == MusicAssetFileLoad.Success)
        {
            Host.Scenes.Load(GamePlayScene.SceneName(Gm));
            return;
        }
        var code = Array.IndexOf(LoadFailures, word);
        if (code >= 0) Host.Log.Info(Text(code));
    }

    /// <summary>
    /// The position is the number logged ("ef0" logs 2), so a new word belongs at the end; a word
    /// not listed logs nothing.
    /// </summary>
    static readonly string[] LoadFailures = ["e0", "e1", "ef0", "ef1", "ef2", "ef3", "ef4", "eb0", "eb1", "eb2", "eb3", "eb4"];

    /// <summary>Covers the screen with the overlay's fade, then takes <paramref name="next"/> (at once with <see cref="playStart"/> on).</summary>
    internal void Cover(Action next)
    {
        // A missing overlay also runs the action at once, so the buttons work without one.
        var popup = Popup;
        if (playStart || popup == null) next();
        else popup.FadeInOut(false, next, null);
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
