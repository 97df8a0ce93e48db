using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Platform;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Startup;

/// <summary>
/// The splash manager: prepares the shared state and drives the start-up in its fixed order — cache checks, sound
/// volumes, the first-run choice when none is stored, the language step (retried after any failure), the new-version
/// check, then auto-login, the login form or the staff offline loading.
/// </summary>
public sealed class SM : Behaviour
{
    public SceneObject? objLoading;
    public SceneObject? objMember;
    public SceneObject? objMsgPopup;
    public SceneObject? objDownLoadUserChk;
    public SceneObject?[] objEffect = new SceneObject?[2];
    public AudioMixer? audioMixer;
    public DB database = null!;
    public AssetDataLoad assetDataLoad = null!;
    /// <summary>This build's update number, from the build's version (one place for both).</summary>
    public int updateVer = BuildVersion.UpdateNumber;
    /// <summary>Build option: wipe the preferences and the bundle cache at every start.</summary>
    public bool CacheClear;
    /// <summary>Build option: the scenes are part of the program, so the scene bundle is not downloaded.</summary>
    public bool SceneLoad;
    /// <summary>Build option: true builds the piano flavour, false the drum flavour.</summary>
    public bool Instrument = true;

    public Loading? loading;
    public Member? member;
    public SplashMsgPopup? msgPopup;
    public SplashNotics? splashNotics;
    public DownloadUserChk? downloadUserChk;

    static readonly string[] s_mixerNames = { "Master", "BGM", "MR", "Voice", "Effect" };

    /// <summary>The splash manager of the running scene.</summary>
    public static SM? ins => For(EngineHost.Current);

    public static SM? For(EngineHost host) => host.TryGetService<SM>(out var sm) && !sm.IsDestroyed ? sm : null;

    public int GetUpdateVer => updateVer;
    public DB GetDB => database;
    public AssetDataLoad GetDataLoad => assetDataLoad;

    IPreferences Prefs => Host.GetService<IPreferences>();

    protected override void Awake()
    {
        Host.SetService(this);
        database = new DB(Host);
        assetDataLoad = new AssetDataLoad(this);
        // Only this scene's bound texts register from here on.
        GM.For(Host).languageUI = null;
        audioMixer ??= Host.Audio;
    }

    // The scene's objects are made after the manager (so that their bound texts register after the list is
    // cleared); the manager finds their controllers when the scene starts, before any other start step.
    void FindControllers()
    {
        loading = objLoading?.GetBehaviour<Loading>();
        member = objMember?.GetBehaviour<Member>();
        msgPopup = objMsgPopup?.GetBehaviour<SplashMsgPopup>();
        splashNotics = objMsgPopup?.GetBehaviour<SplashNotics>();
        downloadUserChk = objDownLoadUserChk?.GetBehaviour<DownloadUserChk>();
        foreach (var effect in objEffect) effect?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (For(Host) == this) Host.ClearSingleton<SM>();
    }

    protected override void Start()
    {
        FindControllers();
        // The splash shows the built-in server's start itself.
        if (Host.TryGetService<StartupProgress>(out var progress)) progress.ShownByGame = true;
        var gm = GM.For(Host);
        if (CacheClear) CacheChk.CacheClear(Host);
        gm.SceneLoad = SceneLoad;
        downloadUserChk?.DirectoryCacheChk();
        gm.app = Instrument;
        for (var i = 0; i < 5; i++)
        {
            gm.SoundVolume[i] = Prefs.GetInt(PrefKeys.SoundSetting(i), PrefKeys.SoundSettingDefault);
            audioMixer?.SetFloat(s_mixerNames[i], gm.MixerSoundVolumeSetting(gm.SoundVolume[i]));
        }
        if (Prefs.HasKey(PrefKeys.DownLoadUserChk))
        {
            gm.language = Prefs.GetInt(PrefKeys.DownLoadUserChk);
            UserChkResult();
            return;
        }
        StartupLog.Step(Host, "FirstRun");
        downloadUserChk?.DownloadUserChkOpen(UserChkResult);
    }

    /// <summary>The first-run choice is made (or was stored): on to the language step, once the server is up.</summary>
    public void UserChkResult()
    {
        var piano = GM.For(Host).app;
        objEffect[piano ? 0 : 1]?.SetActive(true);
        downloadUserChk?.StartTask(ServerThenLanguage());
    }

    // On a first start the built-in server is still being prepared beside the window: show how far it got.
    System.Collections.IEnumerator ServerThenLanguage()
    {
        if (Host.TryGetService<StartupProgress>(out var progress) && !progress.IsDone)
        {
            StartupLog.Step(Host, "ServerStart");
            while (!progress.IsDone)
            {
                member?.WaitForm(true, progress.Step.Length > 0 ? progress.Step : FirstRunTexts.WaitMessage(GM.For(Host).language));
                member?.WaitLoadingAmount(progress.Progress);
                yield return null;
            }
            member?.WaitForm(false, "");
        }
        var gm = GM.For(Host);
        if (progress?.Failure is { } failure && gm.serverChoice == ServerHosts.Choice.Default)
        {
            // The built-in server is the chosen one and it could not start: nothing to retry here.
            StartupLog.Word(Host, "server", failure);
            msgPopup?.SplashMsgPopupOpen(failure, Host.Quit, false, null);
            yield break;
        }
        foreach (var note in progress?.Notes ?? Array.Empty<string>()) Host.Log.Warning(note);
        yield return downloadUserChk!.StartTask(downloadUserChk.SettingLanguage(ApplicationLogin));
    }

    /// <summary>OK of every language-step error: the whole step again.</summary>
    public void LanguageNetError() => downloadUserChk?.StartTask(downloadUserChk.SettingLanguage(ApplicationLogin));

    /// <summary>The login branch: staff offline loading, the login form or auto-login.</summary>
    public void ApplicationLogin()
    {
        GM.For(Host).SystemReSet();
        member?.Init();
        if (Prefs.GetInt(PrefKeys.ManagerSave) != 0)
        {
            StartupLog.Step(Host, "StaffOffline");
            loading?.StartTask(loading.ManagerLoad());
            return;
        }
        if (!Prefs.HasKey(PrefKeys.AccountKey) || Prefs.GetInt(PrefKeys.AutoLogin) != 1)
        {
            member?.LoginForm(true);
            return;
        }
        loading?.pleaseWait?.SetActive(false);
        member?.MemberAutoLogin();
    }
}
