/*
 * Adds the popup behaviour to the given object first, since the buttons need its methods, then
 * builds the cover and panel and stores in it the parts it works with.
 */
using QVPlay.Engine;
using L = QVPlay.Game.Scenes.SplashLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The splash message popup: a dimmed screen with one message, OK and an optional close button.</summary>
public static class SplashPopupBuilder
{
    public static SplashMsgPopup Build(SceneObject host)
    {
        var popup = host.AddBehaviour<SplashMsgPopup>();
        var cover = SplashUi.Cover(host, "MsgPopup", L.Dim);
        popup.rectMsgPopup = cover.Transform;
        var panel = SplashUi.Panel(cover, "Panel", L.PopupSize).Object;
        popup.textMsg = SplashUi.Text(panel, "Message", null, "", L.PopupTextPos, L.PopupTextSize);
        SplashUi.Button(panel, "BtnOk", "ok", "OK", L.PopupOkPos, L.ButtonSizeHalf, popup.SplashMsgPopupOk);
        popup.objClose = SplashUi.Button(panel, "BtnClose", null, "X", L.PopupClosePos, L.CloseButtonSize, popup.SplashMsgPopupClose, primary: false).Object;
        // Done last, once the cover is complete: the behaviour itself supplies the position where
        // the popup starts.
        cover.Transform.AnchoredPosition = popup.v2MusicChoicePos;
        return popup;
    }
}
