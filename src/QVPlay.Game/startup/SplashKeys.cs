using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Startup;

/// <summary>
/// The start-up screens without a mouse. First run: the arrows choose the language and Enter goes on; on the storage
/// page Tab (or the arrows) moves between the consent, the server and the confirm button, Enter or Space presses, the
/// arrows change the server. The urgent notice and the notices close with Enter; the tutorial turns its pages with
/// Left, Right and Enter; the loading screen's Start takes Enter. Escape is <see cref="SplashBackKey"/>'s, the forms'
/// keys are <see cref="Member"/>'s and a message answers Enter itself.
/// </summary>
public sealed class SplashKeys : Behaviour
{
    readonly KeyFocus _focus = new();
    bool _popupWasOpen;
    bool _consentFocused;

    SM? Sm => SM.For(Host);

    protected override void Update()
    {
        var sm = Sm;
        // Not the key a message took as its answer earlier this frame.
        if (sm == null || _popupWasOpen || sm.msgPopup?.IsOpen == true) return;
        var input = Host.Input;
        var enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        var h = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        var v = (input.GetKeyDown(Key.Down) ? 1 : 0) - (input.GetKeyDown(Key.Up) ? 1 : 0);
        var tab = input.GetKeyDown(Key.Tab) ? (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1) : 0;
        if (!enter && h == 0 && v == 0 && tab == 0) return;

        if (Shown(sm.downloadUserChk?.rectDownLoadUserChk))
        {
            FirstRun(sm.downloadUserChk!, enter, h + v, tab, v);
            return;
        }
        if (sm.splashNotics is { } notics && Shown(notics.rectNotics))
        {
            Notices(notics, enter, h);
            return;
        }
        if (enter && sm.loading is { bStart: true, objBtnStart.ActiveInHierarchy: true } loading) loading.BtnSplashStart();
    }

    protected override void LateUpdate()
    {
        var sm = Sm;
        _popupWasOpen = sm?.msgPopup?.IsOpen == true;
        _focus.Sync(Host.GetSystem<EventSystem>());
        // The storage page opens with the consent focused, once, so Space ticks it and Tab goes on from there.
        var chk = sm?.downloadUserChk;
        var consentShown = chk != null && Shown(chk.rectDownLoadUserChk) && chk.objDownLoadUserChk?.ActiveSelf == true;
        if (consentShown && !_consentFocused) _focus.Focus(chk!.toggleDownLoadUserChk);
        _consentFocused = consentShown;
    }

    void FirstRun(DownloadUserChk chk, bool enter, int arrow, int tab, int vertical)
    {
        // An open list takes its own keys.
        if (chk.dropdownLanguage?.IsExpanded == true || chk.dropdownSever?.IsExpanded == true) return;
        if (chk.objSelectLanguage?.ActiveSelf == true)
        {
            if (arrow != 0 && chk.dropdownLanguage is { } languages)
                languages.Value = Math.Clamp(languages.Value + Math.Sign(arrow), 0, languages.Options.Count - 1);
            if (enter) chk.BtnSelectLanguage();
            return;
        }
        if (chk.objDownLoadUserChk?.ActiveSelf != true) return;
        var ring = _focus.Controls(chk.objDownLoadUserChk);
        if (tab != 0)
        {
            _focus.Move(ring, tab);
            return;
        }
        // Left and Right change the server when it has the focus; otherwise the arrows move like Tab.
        if (arrow != 0 && _focus.Focused is Dropdown && _focus.Step(arrow)) return;
        if (vertical != 0)
        {
            _focus.Move(ring, vertical);
            return;
        }
        if (arrow != 0) _focus.Move(ring, arrow);
        if (!enter) return;
        if (_focus.Focused == null) _focus.Focus(chk.toggleDownLoadUserChk);
        else _focus.Press();
    }

    static void Notices(SplashNotics notics, bool enter, int h)
    {
        if (Shown(notics.rectUrgent))
        {
            if (enter) notics.BtnUrgentClose();
            return;
        }
        if (Shown(notics.rectTutorial))
        {
            // Not before every page is there: the close button shows only then.
            if (notics.objNext?.ActiveInHierarchy != true || notics.splashSnap is not { } snap) return;
            if (h < 0) snap.PreviousScreen();
            else if (h > 0 || enter)
            {
                if (snap.closeButton?.ActiveInHierarchy == true) notics.BtnTutorialClose();
                else snap.NextScreen();
            }
            return;
        }
        if (enter) notics.SplashNoticsClose();
    }

    static bool Shown(Transform? panel) => panel != null && panel.AnchoredPosition == Vector2.Zero && panel.Object.ActiveInHierarchy;
}
