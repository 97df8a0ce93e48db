/*
 * Runs the login, from the typed fields or the stored account key, up to the start of the loading
 * screen. MemberLogin and MemberAutoLogin each start a database task that reports one word to
 * LoginCallback, which either reopens the form with a message or goes on to
 * LoginSuccesfullyResult. That step downloads the scene bundle first if its version is not yet
 * agreed. The shared flag btn keeps two requests from overlapping.
 */
using System.Collections;

namespace QVPlay.Game.Startup;

public sealed partial class Member
{
    /// <summary>The login button.</summary>
    public void MemberLogin()
    {
        // The flag stays set from here until LoginCallback clears it, so a second press during the
        // request does nothing. Paths that start no request must clear it themselves, or both
        // kinds of login would stay blocked.
        if (btn) return;
        btn = true;
        try
        {
            var id = inputLogin[0].Text.Trim();
            var pw = inputLogin[1].Text.Trim();
            if (id.Length == 0)
            {
                ClearAndFocus(inputLogin, 0);
                btn = false;
                return;
            }
            if (pw.Length == 0)
            {
                ClearAndFocus(inputLogin, 1);
                btn = false;
                return;
            }
            ParkForms();
            WaitForm(true, LanguageTexts.Get(Gm, "loginAccept", "loginAccept"));
            StartupLog.Step(Host, "LoginRequest");
            StartTask(Database.IEServerQVLogin(id, pw, LoginCallback));
        }
        catch (IndexOutOfRangeException)
        {
            Host.Log.Warning("Input Error");
            btn = false;
        }
    }

    /// <summary>Enter on a login field: from the e-mail to the password, from the password to the login.</summary>
    public void BtnLogin(int index)
    {
        var field = inputLogin[index];
        // Tests the untrimmed text, so a field holding only spaces passes here; MemberLogin trims
        // it and then refuses it as empty.
        if (field.Text.Length == 0)
        {
            btn = false;
            if (index == 0) ClearAndFocus(inputLogin, 0);
            else field.Text = "";
            return;
        }
        if (index == 0) Focus(inputLogin, 1);
        else MemberLogin();
    }

    /// <summary>Logs in with the stored account key.</summary>
    public void MemberAutoLogin()
    {
        if (btn) return;
        btn = true;
        WaitForm(true, LanguageTexts.Get(Gm, "loginAccept", "loginAccept"));
        StartupLog.Step(Host, "AutoLogin");
        StartTask(Database.IEServerQVAutoLogin(LoginCallback));
    }

    /// <summary>
    /// Evaluated at each use: without an SM, or when it has no database, each read creates a new
    /// DB.
    /// </summary>
    DB Database => SM.For(Host)?.GetDB ?? new DB(Host);

    public void LoginCallback(string word)
    {
        StartupLog.Word(Host, "login", word);
        btn = false;
        WaitForm(false, "");
        // The words are compared exactly, so the spelling "Succesfully" has to match what the
        // database task sends.
        switch (word)
        {
            case "Login Succesfully":
                LoginForm(false);
                LoginSuccesfullyResult();
                break;
            case "AutoLogin Succesfully":
                LoginSuccesfullyResult();
                break;
            case "Device Chk":
                LoginForm(true);
                Message("deviceFail", "deviceFail", () =>
                {
                    Gm.SystemReSet();
                    // Without the stored key, a later automatic login cannot repeat the refused
                    // one.
                    Prefs.DeleteKey(PrefKeys.AccountKey);
                    Clear(inputLogin);
                    LoginForm(true);
                });
                break;
            case "e0":
                LoginForm(true);
                Message("memberFail", "memberFail", () => LoginForm(true));
                break;
            case "e1":
                LoginForm(true);
                Clear(inputLogin);
                Message("loginFail", "loginFail", () => LoginForm(true));
                break;
            case "e2" or "e3" or "e4" or ServerCall.NoAnswer:
                LoginForm(true);
                Message("netFail", "netFail", () => LoginForm(true));
                break;
            case "e5":
                LoginForm(true);
                Message("netError", "netError", () => LoginForm(true));
                break;
        }
    }

    void ParkForms()
    {
        Place(rectLogin, v2LoginForm);
        Place(rectMembership, v2MembershipForm);
        Place(rectForgotPW, v2ForgotPWForm);
    }

    /// <summary>After a login: the scene bundle first when its version changed, then the loading screen.</summary>
    public void LoginSuccesfullyResult()
    {
        var sm = SM.For(Host);
        if (sm?.loading == null) return;
        var (key, version) = VersionCheck.ForScene(Gm);
        // An agreed version goes straight to loading; otherwise it is marked as agreed, without a
        // question to the player, and the download starts.
        if (VersionCheck.IsAgreed(Gm, key, version))
        {
            sm.loading.StartLoading();
            return;
        }
        VersionCheck.Agree(Gm, key, version);
        StartTask(SceneDownload(sm));
    }

    IEnumerator SceneDownload(SM sm)
    {
        StartupLog.Step(Host, "SceneDownload");
        var bar = sm.downloadUserChk;
        bar?.DownloadLoadingOpen();
        bar?.DownloadLoadingMsg(LanguageTexts.Get(Gm, "sceneLoad", "sceneLoad"));
        // Waits for the download to end before loading starts. The bar is optional: without one,
        // progress and messages are dropped and the download still runs.
        yield return StartTask(sm.GetDataLoad.AssetSceneLoading(dl => bar?.DownloadLoadingAmount(dl), msg => bar?.DownloadLoadingMsg(msg), true));
        bar?.DownloadLoadingClose();
        sm.loading!.StartLoading();
    }
}
