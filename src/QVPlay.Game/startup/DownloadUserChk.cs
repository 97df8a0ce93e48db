/*
 * Drives the splash's first-run panel and download bar, and runs the language step that leads to
 * the login. DownloadUserChkOpen shows the language page, BtnSelectLanguage moves on to the
 * consent page, and BtnDownloadUserChk applies the server and runs the stored action. The download
 * bar shares the same panel, which is shown and hidden by moving it. SettingLanguage runs the
 * CacheChk steps in turn; they report through LanguageCallback, which sets the failed flag that
 * SettingLanguage reads after each step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Startup;

/// <summary>
/// The first-run panel (language, storage notice, server choice and consent; its texts are built in) and its
/// download bar; the splash's language step runs on it.
/// </summary>
public sealed class DownloadUserChk : Behaviour
{
    public Transform? rectDownLoadUserChk;
    public SceneObject? objSelectLanguage;
    public SceneObject? objDownLoadUserChk;
    public SceneObject? objDownLoading;
    public Text? textSelectLanguage;
    public Text? textWarring;
    public Text? textSelectServer;
    public Text? textLanguageOk;
    public Text? textDownloadUserChk;
    public Text? textDownLoadOk;
    /// <summary>The consent toggle's label.</summary>
    public Text? textAgree;
    public Dropdown? dropdownLanguage;
    public Dropdown? dropdownSever;
    public Toggle? toggleDownLoadUserChk;
    public Button? btnDownLoadUserChk;
    public Text? textDownLoadMsg;
    public Text? textDownLoadLoading;
    public Image? imgDownLoadLoading;
    /// <summary>
    /// Where the panel is parked when closed; position zero means open. Closing only moves the
    /// panel, so the pages inside keep their active state until the next open sets them.
    /// </summary>
    public Vector2 v2DownLoadUserChkPos = new(6000, 0);
    public Action? action;
    public CacheChk? cacheChk;
    /// <summary>
    /// Set by LanguageCallback, cleared at the start of SettingLanguage. It is how a step's failure
    /// reaches the task waiting for that step.
    /// </summary>
    public bool failed;

    /// <summary>
    /// Keeps a panel opened twice from subscribing twice, and tells OnDestroy whether there is a
    /// handler to remove.
    /// </summary>
    bool _followingHosts;

    GM Gm => GM.For(Host);

    protected override void OnDestroy()
    {
        // Without this the host list would go on calling a destroyed panel.
        if (_followingHosts) ServerHosts.For(Host).Changed -= ShowServerEntries;
    }

    // ---- the first-run panel ----

    public void DownloadUserChkOpen(Action? action)
    {
        this.action = action;
        // the panel may open while the built-in server is still starting: its address comes in later
        if (!_followingHosts)
        {
            ServerHosts.For(Host).Changed += ShowServerEntries;
            _followingHosts = true;
        }
        objSelectLanguage?.SetActive(true);
        objDownLoadUserChk?.SetActive(false);
        objDownLoading?.SetActive(false);
        if (rectDownLoadUserChk != null) rectDownLoadUserChk.AnchoredPosition = Vector2.Zero;
        var no = FirstRunTexts.IndexFor(SplashServices.SystemLanguage(Host));
        // Set without notifying, so the change handler does not run; the texts and Gm.language are
        // therefore set directly below.
        dropdownLanguage?.SetValueWithoutNotify(no);
        LanguageTextChange(no);
        Gm.language = no;
        // Brings the confirm button in line with the toggle's present state, before the user has
        // touched it.
        if (toggleDownLoadUserChk != null) ToggleDownloadUserChk(toggleDownLoadUserChk.IsOn);
        ShowServerEntries();
    }

    /// <summary>Entry 0 is the default server, entry 1 the alternative one.</summary>
    public static string[] ServerEntries(ServerHosts hosts) => new[] { "1 · " + hosts.Default, "2 · " + hosts.Alternative };

    // The panel was built before the built-in server's address was known.
    void ShowServerEntries()
    {
        // Runs at opening and again whenever the hosts change, so the old entries are cleared
        // first. The shown label has to be refreshed because the option list is edited directly.
        if (dropdownSever == null) return;
        dropdownSever.Options.Clear();
        dropdownSever.Options.AddRange(ServerEntries(ServerHosts.For(Host)));
        dropdownSever.RefreshShownValue();
    }

    /// <summary>
    /// Language 2 preselects server entry 1, any other language entry 0. This overwrites an earlier
    /// server choice, but nothing is applied until BtnDownloadUserChk.
    /// </summary>
    public void DropDownLanguage(int no)
    {
        LanguageTextChange(no);
        Gm.language = no;
        // The server follows the language; the user picks it after the language.
        dropdownSever?.SetValueWithoutNotify(no == 2 ? 1 : 0);
        Host.Log.Info($"first run: language {no}");
    }

    public void BtnSelectLanguage()
    {
        objSelectLanguage?.SetActive(false);
        objDownLoadUserChk?.SetActive(true);
        StartupLog.Step(Host, "FirstRunConsent");
    }

    public void ToggleDownloadUserChk(bool chk)
    {
        if (btnDownLoadUserChk != null) btnDownLoadUserChk.Interactable = chk;
    }

    public void BtnDownloadUserChk()
    {
        // Consent is checked here as well as through the button's state; a panel built without a
        // toggle passes.
        if (toggleDownLoadUserChk is { IsOn: false }) return;
        // The first entry, or a missing dropdown, passes 0 and any other entry passes 2. The call
        // comes before the log line and the action, so both follow the server choice.
        Gm.SystemUrl(dropdownSever is { Value: not 0 } ? 2 : 0);
        Host.Log.Info($"first run: language {Gm.language}, server {Gm.url}");
        if (rectDownLoadUserChk != null) rectDownLoadUserChk.AnchoredPosition = v2DownLoadUserChkPos;
        action?.Invoke();
    }

    public void LanguageTextChange(int no)
    {
        var piano = Gm.app;
        Set(textSelectLanguage, FirstRunTexts.LanguageTitle(no));
        Set(textWarring, FirstRunTexts.ServerWarning(no));
        Set(textSelectServer, FirstRunTexts.ServerTitle(no));
        Set(textLanguageOk, FirstRunTexts.LanguageOk(no));
        Set(textDownloadUserChk, FirstRunTexts.StorageNotice(no, piano));
        Set(textDownLoadOk, FirstRunTexts.ConfirmLabel(no));
        Set(textAgree, FirstRunTexts.Agree(no));
    }

    /// <summary>
    /// Labels that were not built are skipped, so callers need no null checks of their own.
    /// </summary>
    static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    // ---- the download bar ----

    public void DownloadLoadingOpen()
    {
        // Both first-run pages are hidden because the bar is shown on the same panel.
        objSelectLanguage?.SetActive(false);
        objDownLoadUserChk?.SetActive(false);
        objDownLoading?.SetActive(true);
        if (rectDownLoadUserChk != null) rectDownLoadUserChk.AnchoredPosition = Vector2.Zero;
    }

    public void DownloadLoadingMsg(string msg) => Set(textDownLoadMsg, msg);

    public void DownloadLoadingAmount(float dl)
    {
        // Takes a fraction from 0 to 1. The cast cuts off decimals, so 0.996 shows 99% and 100%
        // appears only when the download is complete.
        Set(textDownLoadLoading, ((int)(dl * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        if (imgDownLoadLoading != null) imgDownLoadLoading.FillAmount = dl;
    }

    public void DownloadLoadingClose()
    {
        if (rectDownLoadUserChk != null) rectDownLoadUserChk.AnchoredPosition = v2DownLoadUserChkPos;
    }

    // ---- the start-up folder check and the language step ----

    public void DirectoryCacheChk()
    {
        // Makes a fresh CacheChk, which SettingLanguage then reuses; it creates one itself only
        // when this was not called.
        cacheChk = new CacheChk(Host);
        cacheChk.DirectoryCacheChk();
    }

    /// <summary>The start-up request, the language pack and the language texts; <paramref name="login"/> runs when all arrived.</summary>
    public IEnumerator SettingLanguage(Action login)
    {
        StartupLog.Step(Host, "Language");
        var sm = SM.For(Host);
        var gm = Gm;
        var wait = FirstRunTexts.WaitMessage(gm.language);
        // The built-in server on this machine needs no network.
        if (!ServerAddress.IsLoopback(gm.url.TrimEnd('/')) && !SplashServices.NetworkReachable(Host))
        {
            // No request is made without a network: the popup opens and the task ends without
            // calling login.
            yield return Wait.EndOfFrame;
            var text = TextLoaded ? LanguageTexts.Get(gm, "netError", "netError") + "!!" : "Network error.\nCheck network and restart.!!";
            sm?.msgPopup?.SplashMsgPopupOpen(text, sm.LanguageNetError, false, null);
            yield break;
        }
        sm?.member?.WaitForm(true, wait);
        // Must be cleared before the first step, or a failure from an earlier attempt would end
        // this one at once.
        failed = false;
        cacheChk ??= new CacheChk(Host);
        // The steps run strictly one after another, and a failed one ends the task here.
        // LanguageCallback has already opened the popup by then, so nothing more is reported.
        yield return StartTask(cacheChk.CacheChkInit(LanguageCallback));
        if (failed) yield break;
        yield return StartTask(cacheChk.LanguageImageLoad(dl => sm?.member?.WaitLoadingAmount(dl), LanguageCallback));
        if (failed) yield break;
        yield return StartTask(cacheChk.LanguageTextLoad(LanguageCallback));
        if (failed) yield break;
        // Names and other typed text may hold characters the pack's font lacks.
        if (gm.languageFont != null && gm.languageFont != StartupFonts.BuiltIn) gm.languageFont.Fallback ??= StartupFonts.BuiltIn;
        // Called only after all three steps succeeded and the fallback font is set, so listeners
        // do not see a half-loaded language.
        gm.languageUI?.Invoke();
        LoadingPopup.For(Host)?.LoadingExeChange();
        sm?.member?.WaitForm(false, "");
        var serverVer = gm.init.update_ver;
        // Only a lower local version brings up the popup: 6 against 7 does, 7 against 7 goes
        // straight to login. Without an SM the local version counts as int.MaxValue, so the branch
        // is not entered and sm is not null inside it.
        if ((sm?.updateVer ?? int.MaxValue) < serverVer)
        {
            StartupLog.Step(Host, "NewVersion");
            // The popup receives both ways on, the update page and the login, so login is not
            // called here.
            sm!.msgPopup?.SplashMsgPopupOpen(LanguageTexts.Get(gm, "newVersion", "A new version is available.\nPlease update the game."), ActionUpdateUrl, true, login);
            yield break;
        }
        login();
    }

    /// <summary>
    /// Tells whether error texts can come from the language pack; until then the built-in English
    /// ones are used, since the pack itself may be what failed to load.
    /// </summary>
    bool TextLoaded => Gm.languageText is { Count: > 0 };

    public void LanguageCallback(string msg)
    {
        StartupLog.Word(Host, "language", msg);
        var gm = Gm;
        // Only the listed words are failures. Any other word gives null and is just logged, so the
        // load goes on.
        string? text = msg switch
        {
            "initNetError" or "langTextNotList" => TextLoaded ? LanguageTexts.Get(gm, "initError", "initError") : "An error occurred while reading \nnetwork information.",
            "langImageNetError" => TextLoaded ? LanguageTexts.Get(gm, "netFail", "netFail") + "!!" : "Server connection is not smooth.\nPlease try again in a few minutes.!!",
            "langTextNetError" => TextLoaded ? LanguageTexts.Get(gm, "netError", "netError") + "!" : "Network error.\nCheck network and restart.!",
            _ => null,
        };
        if (text == null) return;
        // Set even when there is no SM to show the popup, so SettingLanguage still stops.
        failed = true;
        var sm = SM.For(Host);
        sm?.msgPopup?.SplashMsgPopupOpen(text, sm.LanguageNetError, false, null);
    }

    // ---- the store link of the new-version popup ----

    public void ActionUpdateUrl() => StartTask(Notice.VerUpdateUrlText(Host, UpdateUrlResult, UpdateUrlMissing));

    /// <summary>Opens the download page and quits.</summary>
    public void UpdateUrlResult(string updateUrl)
    {
        StartupLog.Word(Host, "update", updateUrl);
        // The game quits only once the page has been opened; otherwise the player would be left
        // with neither page nor game.
        if (!SplashServices.OpenUrl(Host, updateUrl))
        {
            UpdateUrlMissing();
            return;
        }
        Host.Quit();
    }

    // No usable download page: say so in the log and go on to the login as if no new version were out.
    void UpdateUrlMissing()
    {
        Host.Log.Info("update: no download page for this platform, going on");
        // The login is started through SM because the callback given to SettingLanguage is not
        // kept in this class.
        SM.For(Host)?.ApplicationLogin();
    }
}
