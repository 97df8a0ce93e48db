using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The lobby's manager: finds the panels, brings them up in order, shows the panel of the state the last scene
/// left, owns the shown song list and the generated lesson-book lists, handles the back key, and says whether a
/// song of the shown list may be started.
/// </summary>
public sealed class LM : Behaviour
{
    public SceneObject? objMenu;
    public SceneObject? objMusicList;
    public SceneObject? objSetting;
    public SceneObject? objMsgPopup;
    public SceneObject? objLobbySound;
    public SceneObject?[] objEffect = new SceneObject?[2];

    public Menu menu = null!;
    public MusicListInfo musicListInfo = null!;
    public MusicListScroll musicListScroll = null!;
    public MusicChoice musicChoice = null!;
    public MusicStart musicStart = null!;
    public LobbyMsgPopup msgPopup = null!;
    public LobbySound lobbySound = null!;
    /// <summary>Labels that show the player's name.</summary>
    public List<Engine.Ui.Text> musicListAccountInfo = new();

    /// <summary>The songs the music list shows now, in display order.</summary>
    public List<MusicInfo> categoryMusicInfo = new();

    public List<MusicInfo> musicInfoTamarind = new();
    public List<MusicInfo> musicInfoBirchBasic = new();
    public List<MusicInfo> musicInfoBirch = new();
    public List<MusicInfo> musicInfoCedar = new();
    public List<MusicInfo> musicInfoPianoLesson = new();
    public List<MusicInfo> musicInfoDrumClass1 = new();
    public List<MusicInfo> musicInfoDrumClass2 = new();
    public List<MusicInfo> musicInfoDrumClass3 = new();
    public List<MusicInfo> musicInfoDrumClass4 = new();
    public List<MusicInfo> musicInfoDrumLesson = new();

    /// <summary>The catalogue's difficulty range as the cards' stars show it.</summary>
    public DifficultyStars stars = new(1, DifficultyStars.Count);

    public bool musicAlbumChoice;
    public GM.LobbyState tempLobbyState;

    /// <summary>The lobby manager of the running host, or null outside the lobby.</summary>
    public static LM? ins => For(EngineHost.Current);

    public static LM? For(EngineHost host) => host.TryGetService<LM>(out var lm) && !lm.IsDestroyed ? lm : null;

    GM Gm => GM.For(Host);

    protected override void Awake()
    {
        Host.SetService(this);
        GM.For(Host).languageUI = null;
    }

    protected override void OnDestroy()
    {
        if (Host.TryGetService<LM>(out var lm) && lm == this) Host.ClearSingleton<LM>();
    }

    /// <summary>Finds the panels' components; the scene builder calls it once every object exists.</summary>
    public void FindComponents()
    {
        menu = objMenu?.GetBehaviour<Menu>() ?? throw new InvalidOperationException("Menu missing");
        musicListInfo = objMusicList?.GetBehaviour<MusicListInfo>() ?? throw new InvalidOperationException("MusicListInfo missing");
        musicListScroll = objMusicList.GetBehaviourInChildren<MusicListScroll>(includeInactive: true) ?? throw new InvalidOperationException("MusicListScroll missing");
        musicChoice = objMusicList.GetBehaviourInChildren<MusicChoice>(includeInactive: true) ?? throw new InvalidOperationException("MusicChoice missing");
        musicStart = objMusicList.GetBehaviourInChildren<MusicStart>(includeInactive: true) ?? throw new InvalidOperationException("MusicStart missing");
        msgPopup = objMsgPopup?.GetBehaviour<LobbyMsgPopup>() ?? throw new InvalidOperationException("LobbyMsgPopup missing");
        lobbySound = objLobbySound?.GetBehaviour<LobbySound>() ?? throw new InvalidOperationException("LobbySound missing");
        var effect = objEffect[Gm.app ? 0 : 1];
        effect?.SetActive(true);
    }

    protected override void Start()
    {
        var gm = Gm;
        gm.languageUI?.Invoke();
        stars = DifficultyStars.Of(gm.listMusicInfo);
        musicStart.Init();
        StudyMusicInfo();
        musicListInfo.Init();
        menu.MenuForm(false);
        musicListInfo.MusicListForm(false);
        musicChoice.Init();
        foreach (var label in musicListAccountInfo) label.Value = gm.account.userName ?? "";

        Host.Log.Info($"lobby opens in {gm.lobbyState}, list mode {gm.musicListMode}");
        if (gm.lobbyState == GM.LobbyState.MUSICLIST) menu.MusicSelectResult((int)gm.musicListMode);
        else
        {
            gm.playMusicSelect.musicInfo.musicID = "";
            menu.MenuForm(true);
        }
        // shown by itself until it is first closed
        if (Host.TryGetService<IPreferences>(out var prefs) && prefs.GetInt(PrefKeys.SyncPanel) == 0) SyncSet.For(Host)?.SyncSetForm(true);
        LoadingPopup.For(Host)?.FadeInOut(true, null, null);
    }

    /// <summary>Regenerates the lesson-book, class and lesson lists of the flavour in the current language.</summary>
    public void StudyMusicInfo()
    {
        var gm = Gm;
        string T(string key) => LobbyText.Get(gm, key);
        var letter = gm.languageStr[Math.Clamp(gm.language, 0, gm.languageStr.Length - 1)];
        if (gm.app)
        {
            musicInfoTamarind = LessonBooks.Book("P9", 300, 212, T("tamarind"), "", true);
            musicInfoBirchBasic = LessonBooks.Book("P", 9001, 72, T("birchBasic"), "", true);
            musicInfoBirch = LessonBooks.Book("P", 9073, 109, T("birch"), "", true);
            musicInfoCedar = LessonBooks.Book("P9", 200, 100, T("cedar"), "", true);
            musicInfoPianoLesson = LessonBooks.Lessons(letter, T("lesson"), true);
            return;
        }
        var drumclass = T("drumclass");
        musicInfoDrumClass1 = LessonBooks.Book("D9", 300, 20, drumclass + " 1", "45", false);
        musicInfoDrumClass2 = LessonBooks.Book("D9", 320, 20, drumclass + " 2", "35", false);
        musicInfoDrumClass3 = LessonBooks.Book("D9", 340, 20, drumclass + " 3", "", false);
        musicInfoDrumClass4 = LessonBooks.Book("D9", 360, 8, drumclass + " 4", "", false);
        musicInfoDrumLesson = LessonBooks.Lessons(letter, T("lesson"), false);
    }

    /// <summary>The drum class list of toggle 0 … 3.</summary>
    public List<MusicInfo> DrumClass(int toggle) => toggle switch
    {
        0 => musicInfoDrumClass1,
        1 => musicInfoDrumClass2,
        2 => musicInfoDrumClass3,
        _ => musicInfoDrumClass4,
    };

    /// <summary>The piano book of toggle 0 … 3.</summary>
    public List<MusicInfo> PianoBook(int toggle) => toggle switch
    {
        0 => musicInfoTamarind,
        1 => musicInfoBirchBasic,
        2 => musicInfoBirch,
        _ => musicInfoCedar,
    };

    /// <summary>Whether the song at <paramref name="index"/> of the shown list may be started now.</summary>
    public bool GetPlayable(int index)
    {
        if (index < 0 || index >= categoryMusicInfo.Count) return false;
        var gm = Gm;
        var s = categoryMusicInfo[index];
        if (!gm.account.manager && s.comment == "Creating") return false;
        if (s.musicID != null && s.musicID.Contains('L', StringComparison.Ordinal) && index > gm.lessonAvailableNo) return false;
        return true;
    }

    /// <summary>Hides the panel on screen and records the state whose panel comes next.</summary>
    public void ActivePanel()
    {
        switch (tempLobbyState)
        {
            case GM.LobbyState.MENU:
                menu.MenuForm(false);
                break;
            case GM.LobbyState.MUSICLIST:
                musicListInfo.Park();
                break;
            case GM.LobbyState.SETTING:
                Setting.For(Host)?.SettingForm(false);
                break;
        }
        tempLobbyState = Gm.lobbyState;
    }

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.Escape)) BackKey();
    }

    public void BackKey()
    {
        var gm = Gm;
        // An open question takes the back key as its No (or a plain message's OK) before any panel does.
        if (msgPopup.IsOpen)
        {
            msgPopup.LobbyMsgPopupBack();
            return;
        }
        if (gm.lobbyState == GM.LobbyState.SYNC)
        {
            // As its close button: a run in progress ends with it.
            SyncSet.For(Host)?.SyncSetForm(false);
            return;
        }
        if (gm.lobbyState == GM.LobbyState.SETTING)
        {
            Setting.For(Host)?.BtnClose();
            return;
        }
        if (tempLobbyState == GM.LobbyState.MENU)
        {
            msgPopup.LobbyMsgPopupOpen(LobbyText.Get(gm, "msgQuit"), true, Quit, true, null);
            return;
        }
        var choiceOpen = musicStart.start && gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice;
        if (musicChoice.choice) return;
        if (choiceOpen) musicChoice.MusicChoiceForm(false);
        else menu.MenuForm(true);
    }

    /// <summary>Destroys the song items and quits the application.</summary>
    public void Quit()
    {
        musicListInfo.listBuildEnabled = false;
        musicListScroll.ItemDelete();
        var gm = Gm;
        gm.sceneAssetBundle?.Unload(false);
        gm.sceneAssetBundle = null;
        Host.Log.Info("quit from the lobby");
        Host.Quit();
    }
}
