using QVPlay.Engine;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Startup;

/// <summary>
/// Escape in the splash: an open message takes it as its close (or its OK when it has only that); on the sign-up
/// and recovery forms it goes back to the login form; anywhere else it asks before quitting.
/// </summary>
public sealed class SplashBackKey : Behaviour
{
    bool _listWasOpen;

    SM? Sm => SM.For(Host);

    protected override void Update()
    {
        if (!Host.Input.GetKeyDown(Key.Escape)) return;
        var sm = Sm;
        // The Escape that closes a dropdown's list is the list's (it may have closed earlier this frame).
        if (sm == null || _listWasOpen || ListOpen(sm)) return;
        var popup = sm.msgPopup;
        if (popup?.IsOpen == true)
        {
            if (popup.objClose?.ActiveSelf == true) popup.SplashMsgPopupClose();
            else popup.SplashMsgPopupOk();
            return;
        }
        if (sm.member?.BackToLogin() == true) return;
        var gm = GM.For(Host);
        Host.Log.Info("start-up: Escape, asking before quitting");
        popup?.SplashMsgPopupOpen(LanguageTexts.Get(gm, "msgQuit", FirstRunTexts.QuitQuestion(gm.language)), Quit, true, null);
    }

    protected override void LateUpdate() => _listWasOpen = Sm is { } sm && ListOpen(sm);

    static bool ListOpen(SM sm)
    {
        var first = sm.downloadUserChk;
        return first?.dropdownLanguage?.IsExpanded == true || first?.dropdownSever?.IsExpanded == true;
    }

    void Quit()
    {
        Host.Log.Info("start-up: quitting");
        Host.Quit();
    }
}
