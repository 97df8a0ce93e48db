using System.Collections;
using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The lobby's settings: interface language, the five volumes, full screen, home page, information, clearing the
/// cache, logging out, the staff offline mode; and the MIDI inputs connected now with the last note heard.
/// </summary>
public sealed class Setting : Behaviour
{
    public static readonly string[] Channels = ["Master", "BGM", "MR", "Voice", "Effect"];

    /// <summary>The language keys of the five volumes, shown by the same names here and in play.</summary>
    public static readonly string[] ChannelNameKeys = ["volumeMaster", "volumeBgm", "volumeMr", "volumeVoice", "volumeEffect"];

    /// <summary>The name of volume <paramref name="channel"/> in the interface language (English before a pack is there).</summary>
    public static string ChannelName(GM gm, int channel) =>
        gm.languageText.TryGetValue(ChannelNameKeys[channel], out var name) ? name : s_channelNames[channel];

    static readonly string[] s_channelNames = ["Master volume", "Music volume", "Accompaniment volume", "Voice volume", "Effect volume"];
    public const int ClearCachePresses = 5;

    public Transform? rectSetting;
    public SceneObject? obj_Manager;
    public SceneObject? obj_Sound;
    public SceneObject? obj_Notics;
    public Dropdown? dropdownLanguage;
    public Toggle? toggleWindows;
    public Slider?[] sliderSound = new Slider?[5];
    public Text?[] textSound = new Text?[5];
    public Text? txtNoteTitle, txtNotics;
    public Image? imgNotics;
    public Text? txtVer;
    /// <summary>
    /// Where the closed panel is parked. `SettingForm` moves the panel instead of deactivating it,
    /// and `IsShown` tests for exactly zero, so this must not be zero.
    /// </summary>
    public Vector2 v2SettingPos = new(8000, 0);
    public Toggle? toggle;
    /// <summary>
    /// Presses counted towards `ClearCachePresses`; `BtnClearCache` leaves it between 0 and 4.
    /// </summary>
    public int cacheclear;
    /// <summary>The connected MIDI inputs, one a line, and the last note received.</summary>
    public Text? txtMidiDevices, txtMidiNote;

    /// <summary>
    /// True while `Init` writes to the controls. `DropDownLanguage`, `ToggleWindows` and
    /// `ManagerSave` return or do nothing then, so showing a value is not taken for the player
    /// changing it.
    /// </summary>
    bool _initialising;
    /// <summary>
    /// Stays null when the host has no MIDI service; kept so that `OnDestroy` can unsubscribe from
    /// the same object.
    /// </summary>
    IMidiDevices? _midi;

    /// <summary>
    /// Gives null for a destroyed panel too, since the host can still hold the registration made in
    /// `Awake`.
    /// </summary>
    public static Setting? For(EngineHost host) => host.TryGetService<Setting>(out var s) && !s.IsDestroyed ? s : null;

    GM Gm => GM.For(Host);
    IPreferences Prefs => Host.GetService<IPreferences>();
    LM? Lm => LM.For(Host);

    public bool IsShown => rectSetting != null && rectSetting.AnchoredPosition == Vector2.Zero;

    protected override void Awake() => Host.SetService(this);

    protected override void Start()
    {
        Init();
        if (Host.TryGetService<IMidiDevices>(out var midi))
        {
            _midi = midi;
            midi.DevicesChanged += ShowDevices;
            // Filled once by hand, so the list does not wait for the first change to appear.
            ShowDevices(midi.ConnectedDevices);
        }
        else ShowDevices([]);
    }

    protected override void OnDestroy()
    {
        // The event holds a reference to this panel; left subscribed, a later device change would
        // still call `ShowDevices` after the panel is gone.
        if (_midi != null) _midi.DevicesChanged -= ShowDevices;
    }

    public void Init()
    {
        var gm = Gm;
        _initialising = true;
        toggleWindows?.Object.SetActive(true);
        if (toggleWindows != null) toggleWindows.IsOn = Host.Screen.FullScreen;
        if (dropdownLanguage != null) dropdownLanguage.Value = gm.language;
        obj_Manager?.SetActive(gm.account.manager);
        obj_Sound?.SetActive(true);
        obj_Notics?.SetActive(false);
        txtNotics?.Object.SetActive(false);
        imgNotics?.Object.SetActive(false);
        for (var k = 0; k < Channels.Length; k++)
        {
            if (sliderSound[k] is { } slider) slider.Value = gm.SoundVolume[k];
            if (textSound[k] is { } label) label.Value = Text(gm.SoundVolume[k]);
        }
        // showing the stored state must not switch the mode
        if (toggle != null) toggle.IsOn = Prefs.GetInt(PrefKeys.ManagerSave) == 1;
        if (txtVer != null) txtVer.Value = "Ver. " + (SplashServices.Platform(Host)?.ApplicationVersion ?? "");
        _initialising = false;
    }

    /// <summary>
    /// Opening sets the lobby state before the sound and panels are refreshed, and parks the start
    /// button. Closing just parks the panel: the caller decides what comes next, as `BtnClose` does
    /// with the menu. `Init` is not run again on opening.
    /// </summary>
    public void SettingForm(bool menu)
    {
        if (rectSetting == null) return;
        if (!menu)
        {
            rectSetting.AnchoredPosition = v2SettingPos;
            return;
        }
        var lm = Lm;
        Gm.lobbyState = GM.LobbyState.SETTING;
        lm?.lobbySound.LobbySoundState();
        lm?.ActivePanel();
        lm?.musicStart.MusicStartForm(false);
        rectSetting.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Back to the menu (the panel's close button and the back key).</summary>
    public void BtnClose()
    {
        SettingSave();
        SettingForm(false);
        Lm?.menu.MenuForm(true);
    }

    /// <summary>
    /// `no` is the language index, the same one `LanguageMessage` and `gm.languageStr` use. It is
    /// set in memory before the task starts because `LanguageChange` reads it from there, and
    /// despite its name the `DownLoadUserChk` key holds this index.
    /// </summary>
    public void DropDownLanguage(int no)
    {
        if (_initialising) return;
        var gm = Gm;
        if (no == gm.language) return;
        gm.language = no;
        Prefs.SetInt(PrefKeys.DownLoadUserChk, no);
        StartTask(LanguageChange());
    }

    IEnumerator LanguageChange()
    {
        var gm = Gm;
        var lm = Lm;
        lm?.msgPopup.LobbyMsgPopupOpen(FirstRunTexts.WaitMessage(gm.language), false, null, false, null);
        var cache = new CacheChk(Host);
        // what the loads report is not acted on: the language in memory is whatever they left
        yield return cache.LanguageImageLoad(null, static _ => { });
        yield return cache.LanguageTextLoad(static _ => { });
        yield return TipText.Load(Host, new System.Text.StringBuilder());
        gm.languageUI?.Invoke();
        RelabelOwnTexts();
        if (lm != null)
        {
            lm.StudyMusicInfo();
            lm.musicChoice.DifficultyChange();
            lm.musicListInfo.ToggleChange();
            lm.musicListInfo.CategoryLabels();
            lm.musicStart.Init();
        }
        LoadingPopup.For(Host)?.LoadingExeChange();
        lm?.msgPopup.LobbyMsgPopupClose();
        Host.Log.Info($"language {gm.languageStr[gm.language]}");
    }

    /// <summary>
    /// `no` indexes `Channels`. The cast drops any fraction, so 45.9 is kept and shown as 45, and
    /// the mixer gets that number converted by `MixerSoundVolumeSetting`. A channel without a
    /// slider is left alone.
    /// </summary>
    public void SliderSoundChage(int no)
    {
        if (sliderSound[no] is not { } slider) return;
        var gm = Gm;
        gm.SoundVolume[no] = (int)slider.Value;
        if (textSound[no] is { } label) label.Value = Text(gm.SoundVolume[no]);
        Host.Audio.SetFloat(Channels[no], gm.MixerSoundVolumeSetting(gm.SoundVolume[no]));
    }

    public void BtnDefault(bool master)
    {
        for (var k = 0; k < Channels.Length; k++)
        {
            if (sliderSound[k] is not { } slider) continue;
            // With `master` false, channel 0 goes to 45 and the other four to
            // `SoundSettingDefault`; with it true, all five take the default.
            slider.Value = k == 0 && !master ? 45 : PrefKeys.SoundSettingDefault;
            // Called directly, so the volume, label and mixer follow whether or not setting the
            // slider raises its own callback.
            SliderSoundChage(k);
        }
    }

    public void SettingSave()
    {
        var gm = Gm;
        for (var k = 0; k < Channels.Length; k++) Prefs.SetInt(PrefKeys.SoundSetting(k), gm.SoundVolume[k]);
    }

    public void ToggleWindows(bool fullscreen)
    {
        if (!_initialising) Host.Screen.FullScreen = fullscreen;
    }

    /// <summary>
    /// Flips the stored flag without looking at the toggle: 0 becomes 1 and the account's music
    /// list is saved, anything else becomes 0. That is why the guard matters: a call caused by
    /// `Init` showing a stored 1 would turn it back to 0.
    /// </summary>
    public void ManagerSave()
    {
        if (_initialising) return;
        if (Prefs.GetInt(PrefKeys.ManagerSave) != 0)
        {
            Prefs.SetInt(PrefKeys.ManagerSave, 0);
            return;
        }
        Prefs.SetInt(PrefKeys.ManagerSave, 1);
        new DB(Host).AccountMusicListJsonSave();
    }

    /// <summary>Opens the start-up record's home page; only http and https addresses are opened.</summary>
    public void BtnHomePage()
    {
        var page = Gm.init.homePage ?? "";
        if (SplashServices.OpenUrl(Host, page)) return;
        Host.Log.Warning($"home page not opened: '{page}'");
        // No browser could be started (or the address is not one to open): the player can still type it in.
        Lm?.msgPopup.LobbyMsgPopupOpen(LobbyText.Get(Gm, "homePageFail") + "\n" + page, true, null, false, null);
    }

    public void BtnGameInfo()
    {
        obj_Sound?.SetActive(false);
        obj_Notics?.SetActive(true);
        imgNotics?.Object.SetActive(true);
        if (txtNoteTitle != null) txtNoteTitle.Value = LobbyText.Get(Gm, "infoTitle");
        // the fixed text stands in until the server's picture is there; a fetched picture is kept for the next opening
        txtNotics?.Object.SetActive(imgNotics?.Sprite == null);
        // Without an image there is no request and the fixed text stays.
        if (imgNotics is { Sprite: null } img) StartTask(Notice.NoticeImg(Host, Notice.Name(Gm, "Notice_"), img, ok => InfoPictureShown(img, ok)));
    }

    /// <summary>
    /// Any `ok` other than 1 leaves the fixed text up; while the sprite is still null, the next
    /// opening asks again.
    /// </summary>
    void InfoPictureShown(Image img, int ok)
    {
        if (ok != 1) return;
        img.Color = Color.White;
        txtNotics?.Object.SetActive(false);
    }

    public void BtnNoticsClose()
    {
        obj_Sound?.SetActive(true);
        obj_Notics?.SetActive(false);
        txtNotics?.Object.SetActive(false);
        imgNotics?.Object.SetActive(false);
    }

    public void BtnClearCache()
    {
        cacheclear++;
        if (cacheclear < ClearCachePresses) return;
        // Reset before the question is answered, so after declining it takes five more presses to
        // be asked again.
        cacheclear = 0;
        var gm = Gm;
        var question = gm.languageText.TryGetValue("clearCache", out var text) ? text : "Clear Cache ?";
        Lm?.msgPopup.LobbyMsgPopupOpen(question, true, () =>
        {
            CacheChk.CacheClear(Host);
            Host.Log.Info("cache cleared");
        }, true, null);
    }

    public void BtnLogOut() =>
        Lm?.msgPopup.LobbyMsgPopupOpen(LobbyText.Get(Gm, "logoutMsg"), true, LogOut, true, null);

    void LogOut()
    {
        var prefs = Prefs;
        // Read first, because the request needs the key and it is deleted below.
        var key = prefs.GetString(PrefKeys.AccountKey);
        Gm.SystemReSet();
        // sent without waiting: the device forgets the key whatever the server says
        KeptRequest.Run(Host, new DB(Host).IEServerQVLogout(key));
        LoadingPopup.For(Host)?.LoadingDestroy();
        prefs.DeleteKey(PrefKeys.AccountKey);
        prefs.SetInt(PrefKeys.AutoLogin, 0);
        Host.Log.Info("logout");
        Host.Scenes.Load("Splash");
    }

    void ShowDevices(IReadOnlyList<string> devices)
    {
        if (txtMidiDevices == null) return;
        txtMidiDevices.Value = devices.Count == 0 ? LanguageTexts.Get(Gm, "midiNone", "No MIDI device connected") : string.Join("\n", devices);
    }

    /// <summary>Shows the last note any instrument sent (the lobby's MIDI receiver calls it).</summary>
    public void MidiNoteHeard(int note, int velocity)
    {
        _lastNote = (note, velocity);
        if (txtMidiNote != null) txtMidiNote.Value = NoteText(Gm, _lastNote);
    }

    (int Note, int Velocity)? _lastNote;

    /// <summary>The last-note line in the interface language.</summary>
    public static string NoteText(GM gm, (int Note, int Velocity)? heard) => heard is var (note, velocity)
        ? LanguageTexts.Format(gm, "midiLastNote", "Last note: {0} (velocity {1})", note, velocity)
        : LanguageTexts.Get(gm, "midiNoNote", "Last note: -");

    /// <summary>The texts this panel writes itself, again in the language just loaded.</summary>
    void RelabelOwnTexts()
    {
        if (txtMidiNote != null) txtMidiNote.Value = NoteText(Gm, _lastNote);
        ShowDevices(_midi?.ConnectedDevices ?? []);
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Runs one request to its end on an object that outlives the scene, then removes the object.</summary>
public sealed class KeptRequest : Behaviour
{
    /// <summary>
    /// The task belongs to the new object, not the caller, whose tasks would end with its scene.
    /// `KeepAcrossLoads` is set before the request starts, so a scene load straight after this
    /// call, as in `LogOut`, does not remove it.
    /// </summary>
    public static void Run(EngineHost host, IEnumerator request)
    {
        var o = host.CreateObject("KeptRequest");
        o.KeepAcrossLoads = true;
        var kept = o.AddBehaviour<KeptRequest>();
        kept.StartTask(kept.RunThenGo(request));
    }

    IEnumerator RunThenGo(IEnumerator request)
    {
        // Waits for the whole request; destroying the object sooner would cut it off, and not at
        // all would leave one behind per call.
        yield return request;
        Object.Destroy();
    }
}
