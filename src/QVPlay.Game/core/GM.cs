using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Json;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Core;

/// <summary>
/// The game manager: session, catalogue, language pack, versions, sound settings, the chosen song and its data,
/// the running score and the lobby's navigation state. One per running host, made on first use.
/// </summary>
public sealed partial class GM
{
    public Account account;
    public Init init;
    public int lessonAvailableNo;
    public List<MusicInfo> listMusicInfo;
    public List<AccountMusic> listAccountMusic;
    /// <summary>Cover per musicID; "ALBUM" holds the default cover.</summary>
    public Dictionary<string, Sprite> albumCover;
    public Dictionary<string, Sprite> languageImage = new();
    public Dictionary<string, string> languageText = new();
    public Font? languageFont;
    public LanguageUI? languageUI;
    public List<QVVer> qvVer;
    public float f_cameraSetting;
    /// <summary>True when the screen is wider than 16:9.</summary>
    public bool b_cameraOr;
    /// <summary>Server host followed by "/".</summary>
    public string url;
    public PlayerScoreInfo playScoreInfo;

    /// <summary>The last run's judged presses and their offsets from their notes.</summary>
    public TimingRecord playTiming = new();
    public PlayMusicSelectInfo playMusicSelect;
    public PlayerMusicData playerMusicData;
    /// <summary>Whatever the MIDI start hook keeps for its driver.</summary>
    public object? midiPlugin;
    /// <summary>Note fall time in seconds by speed step.</summary>
    public float[] playerSpeed;
    public bool SceneLoad;
    /// <summary>Flavour: true = piano, false = drum.</summary>
    public bool app;
    public int language;
    public string[] languageStr;
    public string[] stringTip = Array.Empty<string>();
    /// <summary>The loaded scene bundle.</summary>
    public AssetBundle? sceneAssetBundle;
    /// <summary>Volume steps: 0 "Master", 1 "BGM", 2 "MR", 3 "Voice", 4 "Effect".</summary>
    public int[] SoundVolume;
    public LobbyState lobbyState;
    public MusicListMode musicListMode;
    public StudyMode studyMode;
    public int selectMusicNo;

    readonly EngineHost _host;
    readonly IPreferences _prefs;

    /// <summary>The game manager of the running host.</summary>
    public static GM Ins => For(EngineHost.Current);

    /// <summary>The game manager of <paramref name="host"/>, made on first use.</summary>
    public static GM For(EngineHost host) => host.TryGetService<GM>(out var gm) ? gm : Create(host);

    // Apart from the lookup, so the closure is made only on first use, never by the per-frame callers.
    static GM Create(EngineHost host) => host.Singleton(() => new GM(host));

    GM(EngineHost host)
    {
        _host = host;
        _prefs = host.GetService<IPreferences>();
        _prefs.Protect(PrefKeys.AccountKey);

        playerSpeed = new[] { 3.0f, 2.0f, 1.5f, 1.0f, 0.8f };
        app = true;
        languageStr = new[] { "k", "e", "c", "t", "j", "d", "s", "v", "i", "f" };
        SoundVolume = new int[5];

        // Running in the background is the host's job.
        host.Screen.NeverSleep = true;

        var aspect = (float)host.Screen.Width / host.Screen.Height;
        f_cameraSetting = 1920f / (aspect * 216f);
        b_cameraOr = aspect > 1.777778f;

        listMusicInfo = new List<MusicInfo>();
        listAccountMusic = new List<AccountMusic>();
        albumCover = new Dictionary<string, Sprite>();
        qvVer = new List<QVVer>();

        var hosts = ServerHosts.For(host);
        var stored = _prefs.HasKey(PrefKeys.URL) ? _prefs.GetString(PrefKeys.URL) : null;
        serverChoice = stored == null ? ServerHosts.Choice.Default : hosts.ChoiceOf(stored);
        url = hosts.Url(serverChoice, stored ?? "");
        if (stored != null && stored != url && !hosts.BuiltInPending)
        {
            host.Log.Info($"server: the built-in server moved from {stored} to {url}");
            _prefs.SetString(PrefKeys.URL, url);
        }
        hosts.Changed += FollowHosts;
        language = _prefs.HasKey(PrefKeys.DownLoadUserChk) ? _prefs.GetInt(PrefKeys.DownLoadUserChk) : 0;

        StartMidi();
    }

    GameSettings Settings => _host.TryGetService<GameSettings>(out var s) ? s : s_defaultSettings;
    static readonly GameSettings s_defaultSettings = new();

    void StartMidi()
    {
        var start = Settings.MidiStart;
        if (start == null) return;
        try
        {
            start(this);
        }
        catch (Exception e)
        {
            _host.Log.Warning($"MIDI start failed: {e.Message}");
        }
    }

    /// <summary>The platform's activity object; none on the desktop.</summary>
    public static object? currentActivity => null;

    /// <summary>Platform letter of bundle names: "p" for the desktop player.</summary>
    public static string GetPlatform() => "p";

    /// <summary>Which of the start's server hosts <see cref="url"/> is.</summary>
    public ServerHosts.Choice serverChoice { get; private set; }

    // The hosts changed (the built-in server's address came in): the chosen one is followed, and kept where it was stored.
    void FollowHosts()
    {
        if (serverChoice == ServerHosts.Choice.Other) return;
        url = ServerHosts.For(_host).Url(serverChoice, url);
        if (_prefs.HasKey(PrefKeys.URL) && _prefs.GetString(PrefKeys.URL) != url) _prefs.SetString(PrefKeys.URL, url);
    }

    /// <summary>Chooses the server (2 and 3: alternative host; 0, 1, 4 to 9: default; else unchanged) and stores it with the language.</summary>
    public void SystemUrl(int value)
    {
        if (value is 2 or 3) serverChoice = ServerHosts.Choice.Alternative;
        else if (value is >= 0 and <= 9) serverChoice = ServerHosts.Choice.Default;
        url = ServerHosts.For(_host).Url(serverChoice, url);
        _prefs.SetString(PrefKeys.URL, url);
        _prefs.SetInt(PrefKeys.DownLoadUserChk, language);
    }

    /// <summary>Returns the session to its state after start-up, before login.</summary>
    public void SystemReSet()
    {
        // The scene objects already made from it stay.
        sceneAssetBundle?.Unload(false);
        sceneAssetBundle = null;

        listMusicInfo.Clear();
        listAccountMusic.Clear();
        albumCover.Clear();
        qvVer.Clear();

        playScoreInfo = default;
        playMusicSelect = default;
        playerMusicData = default;

        studyMode = app ? StudyMode.TAMARIND1 : StudyMode.DRUMCLASS1;

        var saved = _prefs.GetString(PrefKeys.QVVerSave(app));
        if (saved.Length > 0) LoadVersions(saved);

        lobbyState = LobbyState.MENU;
        musicListMode = MusicListMode.Arcade;
        selectMusicNo = 1;
    }

    void LoadVersions(string json)
    {
        try
        {
            var list = JsonText.FromJson<JsonQVVerList>(json).QVVerList;
            if (list == null) return;
            foreach (var v in list)
                if (v != null) qvVer.Add(v);
        }
        catch (JsonTextException e)
        {
            // A damaged list only means content is checked again.
            _host.Log.Warning($"stored version list unreadable, starting empty: {e.Message}");
        }
    }

    /// <summary>Stores the version list of the current flavour.</summary>
    public void VerSave() =>
        _prefs.SetString(PrefKeys.QVVerSave(app), JsonText.ToJson(new JsonQVVerList { QVVerList = qvVer }, true));

    /// <summary>Mixer level in decibels for a volume step: 0 is -80 (silence), 60 about -1.68, 100 about +3.36.</summary>
    public float MixerSoundVolumeSetting(int volume)
    {
        var v = (float)volume;
        return 48f * MathF.Pow(v, 0.13f) - (MathF.Pow(v, 0.3f) + 80f);
    }
}
