using System.Collections;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Startup;

/// <summary>
/// The loading screen after login: (1/3) the scene bundle and tips, (2/3) the account's results, the catalogue and
/// the favourites and finished lessons, (3/3) the default cover and the notices; then the start button fades to the
/// lobby. A network failure aborts the loading and offers the way back to the login form.
/// </summary>
public sealed class Loading : Behaviour
{
    public static readonly Vector2 LoadingStartParked = new(0, -300);
    public static readonly Vector2 LoadingStartShown = new(0, 150);

    public SceneObject? pleaseWait;
    public SceneObject? objBtnStart;
    public Transform? loadingStart;
    public Text? txtLoading;
    /// <summary>The scene bundle's download bar, shown while it comes in.</summary>
    public Image? imgProgress;
    public QVPlay.Engine.Drawing.Sprite? spCover;
    public bool bStart;
    public bool bAssetLoad;

    GM Gm => GM.For(Host);
    SM? Sm => SM.For(Host);

    protected override void Start()
    {
        if (loadingStart != null && loadingStart.AnchoredPosition.Y > -14) loadingStart.AnchoredPosition = LoadingStartParked;
        if (pleaseWait is { ActiveSelf: true }) pleaseWait.SetActive(false);
        objBtnStart?.SetActive(false);
    }

    /// <summary>The login's hand-over: the waiting indicator and the normal loading.</summary>
    public void StartLoading()
    {
        pleaseWait?.SetActive(true);
        StartTask(AssetDataLoading());
    }

    void Show(string key, string step)
    {
        if (txtLoading != null) txtLoading.Value = LanguageTexts.Get(Gm, key, key) + step;
    }

    public IEnumerator AssetDataLoading()
    {
        StartupLog.Step(Host, "Loading");
        bAssetLoad = false;
        var sm = Sm;
        if (sm == null) yield break;
        Show("sceneLoad", "(1/3)");
        yield return StartTask(sm.GetDataLoad.AssetSceneLoading(DownloadSliderAmount, AlbumCallback, false));
        if (bAssetLoad) yield break;
        yield return StartTask(sm.GetDataLoad.TipText());
        Show("musicList", "(2/3)");
        yield return StartTask(sm.GetDB.IEServerQVAccountMusicList(AlbumCallback));
        if (bAssetLoad) yield break;
        yield return StartTask(sm.GetDB.IEServerQVMusicList(AlbumCallback));
        if (bAssetLoad) yield break;
        // Both run on by themselves on the overlay.
        var popup = LoadingPopup.For(Host);
        popup?.FavoritesLoad();
        popup?.StudyFinishLoad();
        DataLoadingResult();
    }

    /// <summary>Staff offline mode: what was stored on this machine, and the scene bundle.</summary>
    public IEnumerator ManagerLoad()
    {
        StartupLog.Step(Host, "Loading");
        bAssetLoad = false;
        var sm = Sm;
        if (sm == null) yield break;
        sm.GetDB.AccountMusicListJsonLoad();
        Show("sceneLoad", "");
        yield return StartTask(sm.GetDataLoad.AssetSceneLoading(DownloadSliderAmount, AlbumCallback, false));
        if (!bAssetLoad) DataLoadingResult();
    }

    public void DataLoadingResult()
    {
        Show("dataRead", "(3/3)");
        var gm = Gm;
        gm.albumCover ??= new();
        gm.albumCover.Clear();
        if (spCover != null) gm.albumCover["ALBUM"] = spCover;
        pleaseWait?.SetActive(false);
        if (loadingStart != null) loadingStart.AnchoredPosition = LoadingStartShown;
        StartupLog.Step(Host, "Notices");
        Sm?.splashNotics?.Init();
    }

    public void AlbumCallback(string msg)
    {
        StartupLog.Word(Host, "loading", msg);
        if (msg != "NetError") return;
        bAssetLoad = true;
        StopAllTasks();
        var gm = Gm;
        gm.albumCover?.Clear();
        gm.listAccountMusic.Clear();
        gm.listMusicInfo.Clear();
        gm.sceneAssetBundle?.Unload(false);
        gm.sceneAssetBundle = null;
        pleaseWait?.SetActive(false);
        StartupLog.Step(Host, "LoadingAborted");
        // Back to the login form, rather than leaving only the quit key.
        var sm = Sm;
        sm?.msgPopup?.SplashMsgPopupOpen(LanguageTexts.Get(gm, "loadFail", "The game data could not be loaded.\nPlease check the connection and log in again."),
            BackToLogin, false, null);
    }

    /// <summary>After an aborted loading: the login form again, the session reset.</summary>
    public void BackToLogin()
    {
        if (loadingStart != null) loadingStart.AnchoredPosition = LoadingStartParked;
        if (txtLoading != null) txtLoading.Value = "";
        var sm = Sm;
        Gm.SystemReSet();
        sm?.member?.Init();
        sm?.member?.LoginForm(true);
    }

    /// <summary>The notices are done: the start button.</summary>
    public void SetStart()
    {
        StartupLog.Step(Host, "Start");
        bStart = true;
        objBtnStart?.SetActive(true);
    }

    public void BtnSplashStart()
    {
        if (!bStart) return;
        bStart = false;
        var prefs = Host.GetService<IPreferences>();
        var popup = LoadingPopup.For(Host);
        if (popup == null)
        {
            NextScene();
            return;
        }
        popup.playFX = prefs.GetInt(PrefKeys.PlayFX) == 0;
        popup.secectSpeed = prefs.GetInt(PrefKeys.PlaySpeed);
        popup.secectTempo = prefs.GetInt(PrefKeys.PlayTempo);
        popup.FadeInOut(false, NextScene, null);
    }

    public void NextScene()
    {
        Host.Scenes.Load(QVPlay.Game.Scenes.LobbyScene.Name);
    }

    /// <summary>The scene bundle's progress, on a bar that shows only while the download runs.</summary>
    public void DownloadSliderAmount(float dl)
    {
        if (imgProgress == null) return;
        var running = dl > 0 && dl < 1;
        if (imgProgress.Object.Parent is { } bar && bar.ActiveSelf != running) bar.SetActive(running);
        imgProgress.FillAmount = dl;
    }
}
