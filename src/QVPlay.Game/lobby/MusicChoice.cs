using System.Collections;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>The display parts of the song-choice panel.</summary>
public sealed class MusicChoiceInfo
{
    public Image? albumCover;
    /// <summary>
    /// Shown when LM.GetPlayable refuses the song.
    /// </summary>
    public SceneObject? imgLock;
    public SceneObject? loadingBox;
    public Image? imgLoading;
    public Text? textLoading;
    public Text? textBPM;
    public Text? textTitle;
    public Text? textArtist;
    public Image? imgDifficulty;
    /// <summary>
    /// Stands in for the level image and is active only when the language has none.
    /// </summary>
    public Text? textDifficulty;
    public Text? textScore;
    public Text? textCombo;
    public Text? textRate;
    public Image? imgGrade;
}

/// <summary>One row of the three best players.</summary>
public sealed class MusicChoiceRank
{
    public Text? textNickName;
    public Image? imgGrade;
    public Text? textScore;
}

/// <summary>
/// The song choice: difficulty and speed, favourite mark, best result, the three best players and the player's
/// rank, the preview; and the start sequence (device check, download question, fade, song loader, play scene).
/// </summary>
public sealed partial class MusicChoice : Behaviour
{
    public static readonly Vector2 v2ParkPos = new(0, 1500);
    public const float RankTimeLimit = 15f;
    /// <summary>
    /// The order gives the image slot, and each name becomes part of a key such as
    /// "Difficulty_Easy_L_On".
    /// </summary>
    public static readonly string[] PianoLevelImages = { "Easy_L", "Easy_R", "Easy", "Normal", "Hard" };
    public static readonly string[] DrumLevelImages = { "Easy", "Normal", "Hard", "Original" };

    public Transform? rectMusicChoice;
    public SceneObject? difficultPopup;
    public List<Toggle> toggleDifficulty = new();
    public SceneObject? speedBox;
    public List<Toggle> toggleSpeed = new();
    public MusicChoiceInfo musicChoiceInfo = new();
    public MusicChoiceRank[] musicChoiceRank = { new(), new(), new() };
    public Text? myRank;
    public Sprite?[] spriteDifficultyOn = new Sprite?[6];
    public Sprite?[] spriteDifficultyOff = new Sprite?[6];
    /// <summary>Grade images 0 … 7, and 8 for no grade.</summary>
    public Sprite?[] spriteGrade = new Sprite?[9];
    public AudioSource? audioSource;
    public Toggle? toggleFavorites;
    public Text? favoritesText;
    public Text? txtPreListen;
    public bool preListen;
    public bool audioPlayIDLE;
    public bool isAudioPlay;
    public int difficulty;
    public int speed;
    public int musicNo;
    public AccountMusic? accountMusic;
    public bool btn;
    public bool choice;
    /// <summary>From a start press until the play scene or until the start is given up.</summary>
    public bool starting;
    public MusicAssetFileLoad? fileLoad;
    public bool CallbackCancel;
    public bool boolFavorites;
    public FrameTask? ienumeratorRank;
    /// <summary>Reused to build the rank request's address.</summary>
    public System.Text.StringBuilder url = new();
    FrameTask? _preview;

    /// <summary>
    /// Download size (MB) of each lesson book's data, by study mode 0 … 22: what the content builder makes of each
    /// book (its pieces' length at the rate a built book takes), kept in step with the builder by its tests.
    /// </summary>
    public static readonly string[] mbyte =
    {
        "20.2", "24.0", "23.4", "20.9", "23.1", "15.2", "15.3", "14.4",
        "17.6", "17.1", "19.2",
        "17.5", "16.1", "15.6", "16.3", "16.9",
        "21.4", "23.3", "33.9",
        "12.2", "12.2", "13.1", "5.5",
    };

    LM Lm => LM.For(Host)!;
    GM Gm => GM.For(Host);
    LoadingPopup? Popup => LoadingPopup.For(Host);

    public bool GetChoice => choice;

    /// <summary>
    /// The position is the only record of being open, so the panel must rest at exactly zero and
    /// nothing else may shift it.
    /// </summary>
    public bool IsOpen => rectMusicChoice != null && rectMusicChoice.AnchoredPosition == Vector2.Zero;

    protected override void Awake() => audioSource = Host.Audio.CreateSource("BGM");

    protected override void OnDestroy() => audioSource?.Dispose();

    public void Init()
    {
        SelectSpeed();
        fileLoad = new MusicAssetFileLoad(Object);
        DifficultyChange();
        for (var i = 0; i < toggleDifficulty.Count; i++)
        {
            // The loop variable is shared by the listeners, so each needs a copy of its own;
            // toggle 0 reports level 1.
            var d = i + 1;
            toggleDifficulty[i].OnValueChanged.AddListener(on =>
            {
                // A toggle going off raises the event too, and only the one coming on is the
                // choice.
                if (on) BtnDifficulty(d);
            });
        }
        toggleFavorites?.OnValueChanged.AddListener(FavoritesChk);
    }

    void SelectSpeed()
    {
        var s = Popup?.secectSpeed ?? 0;
        if (s >= 0 && s < toggleSpeed.Count) toggleSpeed[s].SetIsOnWithoutNotify(true);
        // With an index outside the list ElementAtOrDefault gives null, so each speed toggle goes
        // off and a start falls back to speed 1.
        foreach (var t in toggleSpeed)
            if (t != toggleSpeed.ElementAtOrDefault(s)) t.SetIsOnWithoutNotify(false);
    }

    /// <summary>The level images of the current language on the six difficulty toggles.</summary>
    public void DifficultyChange()
    {
        var gm = Gm;
        var names = gm.app ? PianoLevelImages : DrumLevelImages;
        Array.Clear(spriteDifficultyOn);
        Array.Clear(spriteDifficultyOff);
        for (var i = 0; i < names.Length; i++)
        {
            spriteDifficultyOn[i] = gm.languageImage.GetValueOrDefault("Difficulty_" + names[i] + "_On");
            spriteDifficultyOff[i] = gm.languageImage.GetValueOrDefault("Difficulty_" + names[i] + "_Off");
        }
        for (var i = 0; i < toggleDifficulty.Count; i++)
        {
            var slot = Slot(i);
            LobbyUi.UsePictures(toggleDifficulty[i], spriteDifficultyOff[slot], spriteDifficultyOn[slot]);
            if (toggleDifficulty[i].Object.Find("Label")?.GetBehaviour<Text>() is { } label) label.Value = LevelLabel(gm, i);
        }
    }

    /// <summary>Image slot of level index <paramref name="i"/>: itself on the piano, two lower on the drum.</summary>
    int Slot(int i) => Gm.app ? Math.Min(i, 4) : Math.Max(i - 2, 0);

    static readonly string[] s_levelKeys = { "levelEasy", "levelEasy", "levelEasy", "levelNormal", "levelHard", "levelOriginal" };

    /// <summary>A level toggle's words: the level, and the hand for the two one-handed easy levels.</summary>
    public static string LevelLabel(GM gm, int index) =>
        LobbyText.Get(gm, s_levelKeys[Math.Clamp(index, 0, 5)]) + (index == 0 ? " L" : index == 1 ? " R" : "");

    /// <summary>
    /// Takes the index from 0, one less than difficulty. Where the slot has no image, the
    /// translated level name is shown instead.
    /// </summary>
    void ShowLevel(int index)
    {
        var info = musicChoiceInfo;
        if (info.imgDifficulty != null && spriteDifficultyOn[Slot(index)] is { } on) info.imgDifficulty.Sprite = on;
        if (info.textDifficulty != null)
        {
            info.textDifficulty.Object.SetActive(spriteDifficultyOn[Slot(index)] == null);
            info.textDifficulty.Value = LobbyText.Get(Gm, s_levelKeys[Math.Clamp(index, 0, 5)]);
        }
    }

    /// <summary>Opens the choice panel for the song at <paramref name="musicNo"/> of the shown list.</summary>
    public void MusicSelectChoiceInfo(int musicNo)
    {
        var lm = Lm;
        // An index outside the list leaves the panel as it was.
        if (musicNo < 0 || musicNo >= lm.categoryMusicInfo.Count) return;
        // Must come before the index moves on: the call to BtnPreListening at the end fetches only
        // when no clip is held, and would otherwise replay the previous song.
        StopPreview();
        this.musicNo = musicNo;
        var s = lm.categoryMusicInfo[musicNo];
        var level = s.level ?? Array.Empty<int>();
        var index = -1;
        for (var i = 0; i < toggleDifficulty.Count; i++)
        {
            // A level counts as offered when its entry is not 0, and missing entries count as 0.
            // For { 0, 0, 3 } only toggle 2 is shown, index becomes 2 and difficulty 3.
            var offered = i < level.Length && level[i] != 0;
            toggleDifficulty[i].Object.SetActive(offered);
            toggleDifficulty[i].SetIsOnWithoutNotify(false);
            if (offered && index < 0) index = i;
        }
        // A song with no level set still opens, on Normal.
        if (index < 0) index = 3;
        if (index < toggleDifficulty.Count) toggleDifficulty[index].SetIsOnWithoutNotify(true);
        SelectSpeed();
        ShowLevel(index);
        difficultPopup?.SetActive(false);
        musicChoiceInfo.loadingBox?.SetActive(false);
        speed = 1;
        difficulty = index + 1;

        MusicChoiceForm(true);
        var playable = lm.GetPlayable(musicNo);
        musicChoiceInfo.imgLock?.SetActive(!playable);

        boolFavorites = false;
        var favourite = LobbyNet.IsFavourite(Host, s.musicID);
        toggleFavorites?.SetIsOnWithoutNotify(favourite);
        if (favoritesText != null) favoritesText.Value = LobbyText.Get(Gm, favourite ? "favoritesDel" : "favoritesAdd");
        boolFavorites = true;

        var info = musicChoiceInfo;
        if (info.albumCover != null) info.albumCover.Sprite = MusicListScroll.CoverOf(Gm, s.musicID);
        if (info.textTitle != null) info.textTitle.Value = s.title ?? "";
        if (info.textArtist != null) info.textArtist.Value = s.artists ?? "";
        if (info.textBPM != null) info.textBPM.Value = s.bpm.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Looked up before the next two calls, since ShowBest and Ranking both read accountMusic.
        accountMusic = Gm.listAccountMusic.Find(a => a.musicID == s.musicID);
        ShowBest(difficulty);
        Ranking(difficulty);
        Host.Log.Info($"song choice {s.musicID} at {musicNo}, difficulty {difficulty}");
        // The preview starts by itself; its button stops and replays it.
        BtnPreListening();
    }

    /// <summary>A cover fetched while the choice of its song is open replaces the default one there.</summary>
    public void CoverArrived(string musicID)
    {
        if (!IsOpen || musicChoiceInfo.albumCover is not { } cover) return;
        if (Lm.categoryMusicInfo.ElementAtOrDefault(musicNo).musicID == musicID) cover.Sprite = MusicListScroll.CoverOf(Gm, musicID);
    }

    void ShowBest(int d)
    {
        var info = musicChoiceInfo;
        var a = accountMusic;
        var i = d - 1;
        // Only the score array's length is tested, so the combo, rate and grade arrays must be at
        // least as long.
        var has = a != null && i >= 0 && i < a.difficulty_score.Length;
        if (info.textScore != null) info.textScore.Value = has ? MusicRankReply.Number(a!.difficulty_score[i]) : "0";
        if (info.textCombo != null) info.textCombo.Value = has ? MusicRankReply.Number(a!.difficulty_combo[i]) : "0";
        if (info.textRate != null) info.textRate.Value = has ? Rate(a!.difficulty_rate[i]) : "0";
        SetGrade(info.imgGrade, has ? a!.difficulty_grade[i] : 8);
    }

    // Kept in whole percent.
    static string Rate(int percent) => MusicRankReply.Number(percent) + " %";

    /// <summary>
    /// Grades outside 0 … 8 are clamped. Without an image the picture is made transparent and a
    /// text on its first child shows the letter, so grade 3 reads "A"; grade 8 leaves that text
    /// empty.
    /// </summary>
    void SetGrade(Image? image, int grade)
    {
        if (image == null) return;
        image.Sprite = spriteGrade[Math.Clamp(grade, 0, 8)];
        image.Color = image.Sprite == null ? Color.Clear : Color.White;
        if (image.Object.Children.Count > 0 && image.Object.Children[0].GetBehaviour<Text>() is { } label)
            label.Value = image.Sprite != null || grade >= 8 ? "" : Grades[Math.Clamp(grade, 0, 7)];
    }

    /// <summary>
    /// Has the same order as slots 0 … 7 of spriteGrade, so image and letter agree.
    /// </summary>
    public static readonly string[] Grades = { "S+", "S", "A+", "A", "B", "C", "D", "F" };

    /// <summary>A level toggle was switched on.</summary>
    public void BtnDifficulty(int d)
    {
        difficulty = d;
        ShowLevel(d - 1);
        ShowBest(d);
        Ranking(d);
        difficultPopup?.SetActive(false);
    }

    public void BtnDifficultyPopupOnOff(bool difficulty) => difficultPopup?.SetActive(difficulty);

    /// <summary>Steps to the next or previous offered level (arrow keys).</summary>
    public void StepDifficulty(int direction)
    {
        for (var i = difficulty - 1 + direction; i >= 0 && i < toggleDifficulty.Count; i += direction)
        {
            if (!toggleDifficulty[i].Object.ActiveSelf) continue;
            ChooseLevel(i);
            return;
        }
    }

    // The strip is closed while the keys step, so its group does not switch the other toggles off: do it here,
    // or the level left behind stays lit and a later step back onto it changes nothing.
    void ChooseLevel(int index)
    {
        for (var i = 0; i < toggleDifficulty.Count; i++) toggleDifficulty[i].SetIsOnWithoutNotify(i == index);
        BtnDifficulty(index + 1);
    }

    /// <summary>Steps the speed toggles (arrow keys).</summary>
    public void StepSpeed(int direction)
    {
        if (toggleSpeed.Count == 0) return;
        // No toggle on counts as the first. The clamp below stops at both ends, with no wrapping
        // round.
        var on = Math.Max(toggleSpeed.FindIndex(t => t.IsOn), 0);
        toggleSpeed[Math.Clamp(on + direction, 0, toggleSpeed.Count - 1)].IsOn = true;
    }

    /// <summary>
    /// With true this only moves the panel into view and sets the start button;
    /// MusicSelectChoiceInfo must fill in the song. With false it also undoes the choice.
    /// </summary>
    public void MusicChoiceForm(bool musicList)
    {
        var lm = Lm;
        if (musicList)
        {
            if (rectMusicChoice != null) rectMusicChoice.AnchoredPosition = Vector2.Zero;
            lm.musicStart.MusicStartButton(true, !lm.GetPlayable(musicNo));
            return;
        }
        lm.musicAlbumChoice = true;
        foreach (var t in toggleDifficulty) t.SetIsOnWithoutNotify(false);
        if (rectMusicChoice != null) rectMusicChoice.AnchoredPosition = v2ParkPos;
        lm.musicStart.MusicStartButton(false, false);
        // Returns the toggles to the speed held by the popup, which a start updates, so a speed
        // merely tried out is forgotten.
        SelectSpeed();
        StopPreview();
        // A late reply must not write into a parked panel.
        if (ienumeratorRank != null) StopTask(ienumeratorRank);
        ienumeratorRank = null;
    }

    /// <summary>The favourite toggle changed.</summary>
    public void FavoritesChk(bool favorites)
    {
        if (!boolFavorites) return;
        var s = Lm.categoryMusicInfo.ElementAtOrDefault(musicNo);
        if (string.IsNullOrEmpty(s.musicID)) return;
        LobbyNet.FavoritesSave(Host, s.musicID, favorites);
        if (favoritesText != null) favoritesText.Value = LobbyText.Get(Gm, favorites ? "favoritesDel" : "favoritesAdd");
    }

    /// <summary>Resets the rank rows and asks for the rank list of level <paramref name="d"/>; an older request is dropped.</summary>
    public void Ranking(int d)
    {
        // Cleared before asking, so that a failed request or a list of fewer than three players
        // does not leave the previous level's rows standing.
        foreach (var row in musicChoiceRank)
        {
            if (row.textNickName != null) row.textNickName.Value = "-";
            SetGrade(row.imgGrade, 8);
            if (row.textScore != null) row.textScore.Value = "0";
        }
        if (myRank != null) myRank.Value = "-";
        if (ienumeratorRank != null) StopTask(ienumeratorRank);
        ienumeratorRank = StartTask(IEServerQVMusicRank(d));
    }

    /// <summary>The rank list of level <paramref name="difficult"/>; silent on failure, dropped after 15 seconds.</summary>
    public IEnumerator IEServerQVMusicRank(int difficult)
    {
        var s = Lm.categoryMusicInfo.ElementAtOrDefault(musicNo);
        var a = accountMusic;
        // Grade 8 means no result on this level. This method is no iterator, so the test runs when
        // the request is made and the reply is read with the result that belonged to it.
        var hasOwn = a != null && difficult - 1 < a.difficulty_grade.Length && a.difficulty_grade[difficult - 1] != 8;
        return MusicRank.IEServerQVMusicRank(Host, url, s.musicID ?? "", difficult, 3, reply => ShowRank(reply, hasOwn), null, RankTimeLimit);
    }

    void ShowRank(ServerReply reply, bool hasOwn)
    {
        var lines = new string[reply.Count];
        for (var i = 0; i < lines.Length; i++) lines[i] = reply.Part(i);
        var read = MusicRankReply.Read(lines, hasOwn);
        for (var r = 0; r < 3; r++)
        {
            // An absent row keeps the "-" and "0" that Ranking put there.
            if (read.rows[r] is not { } row) continue;
            var view = musicChoiceRank[r];
            SetGrade(view.imgGrade, row.Grade);
            if (view.textNickName != null) view.textNickName.Value = row.NickName;
            if (view.textScore != null) view.textScore.Value = MusicRankReply.Number(row.Score);
        }
        // A rank of 0 or less means the player has none to show.
        if (myRank != null) myRank.Value = read.myRank > 0 ? MusicRankReply.Number(read.myRank) : "-";
    }
}
