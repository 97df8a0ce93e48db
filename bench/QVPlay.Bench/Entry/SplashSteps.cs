using System.Numerics;
using QVPlay.Desktop;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Bench.Entry;

/// <summary>
/// What a person does next on the splash, read from the screen: the first-run choice (the language offered, the
/// consent box, confirm), the login form (e-mail, Tab, password, Enter), a message's OK, the urgent notice, the
/// tutorial's pages, the notices, then the start button. Each step is a click or typing for the X test player.
/// </summary>
sealed class SplashSteps(string email, string password)
{
    const ulong Tab = 0xff09, Return = 0xff0d;
    string? _lastStep;
    long _lastAt;
    int _noticeClosed;

    /// <summary>The start button was clicked.</summary>
    public bool Started { get; private set; }

    /// <summary>The messages a popup showed on the way (none on a plain start).</summary>
    public List<string> Messages { get; } = new();

    /// <summary>Asks the player for the next step when there is one; <paramref name="accountReady"/> holds the login back until the account exists.</summary>
    public void Next(QVPlayGame game, XTestPlayer player, bool accountReady)
    {
        if (!player.Ready || Started || game.Engine.Scenes.ActiveScene != "Splash" || SM.For(game.Engine) is not { } sm) return;
        var e = game.Engine;
        if (sm.msgPopup?.IsOpen == true)
        {
            var text = sm.msgPopup.textMsg?.Value ?? "";
            if (!Messages.Contains(text)) Messages.Add(text);
            Click(game, player, "SplashCanvas/MsgPopupRoot/MsgPopup/Panel/BtnOk", "message " + text);
            return;
        }
        if (sm.splashNotics is { } n)
        {
            if (Shown(n.rectUrgent) && n.imgUrgent?.Sprite != null)
            {
                Click(game, player, "SplashCanvas/MsgPopupRoot/Notics/Urgent/BtnUrgentClose", "urgent");
                return;
            }
            if (Shown(n.rectTutorial))
            {
                if (n.splashSnap?.closeButton is { ActiveInHierarchy: true })
                    Click(game, player, "SplashCanvas/MsgPopupRoot/Notics/Tutorial/TutorialNext/BtnTutorialClose", "tutorial close");
                else if (n.objNext is { ActiveInHierarchy: true })
                    Click(game, player, "SplashCanvas/MsgPopupRoot/Notics/Tutorial/TutorialNext/BtnTutorialNext", null);
                return;
            }
            if (Shown(n.rectNotics) && n.noticeCount > _noticeClosed && n.imgNotics?.Sprite != null)
            {
                _noticeClosed = n.noticeCount;
                Click(game, player, "SplashCanvas/MsgPopupRoot/Notics/BtnNoticsClose", null);
                return;
            }
        }
        if (e.Find("SplashCanvas/Loading/LoadingStart/BtnStart") is { ActiveInHierarchy: true } start)
        {
            Started = true;
            Click(game, player, start);
            return;
        }
        if (sm.member is { } m && Shown(m.rectLogin) && accountReady && m.inputLogin is [{ } mail, { } word, ..])
        {
            // the text first, then the key, so the key never overtakes the text's last letters within a frame
            if (mail.IsFocused && mail.Text.Length == 0) Step("e-mail", () => player.Type(email));
            else if (mail.IsFocused && mail.Text == email) Step("tab", () => player.Type("", Tab));
            else if (word.IsFocused && word.Text.Length == 0) Step("password", () => player.Type(password));
            else if (word.IsFocused && word.Text.Length == password.Length) Step("enter", () => player.Type("", Return));
            else if (mail.Text.Length == 0) Click(game, player, "SplashCanvas/Member/LoginForm/InputEmail", "e-mail field");
            return;
        }
        if (sm.downloadUserChk is { } first && Shown(first.rectDownLoadUserChk))
        {
            if (first.objDownLoadUserChk is not { ActiveInHierarchy: true })
                Click(game, player, "SplashCanvas/DownloadUserChk/Panel/SelectLanguage/BtnSelectLanguage", "language");
            else if (first.toggleDownLoadUserChk is { IsOn: false })
                Click(game, player, "SplashCanvas/DownloadUserChk/Panel/DownLoadUserChk/ToggleDownLoadUserChk", "consent");
            else Click(game, player, "SplashCanvas/DownloadUserChk/Panel/DownLoadUserChk/BtnDownLoadUserChk", "confirm");
        }
    }

    static bool Shown(Transform? panel) => panel != null && panel.AnchoredPosition == Vector2.Zero && panel.Object.ActiveInHierarchy;

    // A step keyed by what it answers is sent once, and again only when the screen has not moved on in 3 s.
    void Step(string? key, Action send)
    {
        if (key != null && !Once(key)) return;
        send();
    }

    bool Once(string key)
    {
        var now = Environment.TickCount64;
        if (key == _lastStep && now - _lastAt < 3000) return false;
        (_lastStep, _lastAt) = (key, now);
        return true;
    }

    void Click(QVPlayGame game, XTestPlayer player, string path, string? key)
    {
        if (game.Engine.Find(path) is { } o) Step(key, () => Click(game, player, o));
    }

    static void Click(QVPlayGame game, XTestPlayer player, SceneObject o)
    {
        var at = UiGeometry.PixelBounds(o.Transform).Center;
        var window = game.Window.ClientBounds;
        player.Click(window.X + (int)at.X, window.Y + (int)at.Y);
    }
}
