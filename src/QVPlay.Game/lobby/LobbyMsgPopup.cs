using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>The lobby's one modal message: a text, an OK and a close button, a callback for each. No queue.</summary>
public sealed class LobbyMsgPopup : Behaviour
{
    public static readonly Vector2 v2ParkPos = new(0, 3000);

    public Transform? rectMsgPopup;
    public Text? textMsg;
    public SceneObject? objOk;
    public SceneObject? objClose;
    public Action? action;
    public Action? closeAction;
    /// <summary>The buttons' labels; set on every open, so a language chosen since the scene was built shows.</summary>
    public Text? textOk;
    public Text? textClose;

    public bool IsOpen => rectMsgPopup != null && rectMsgPopup.AnchoredPosition == Vector2.Zero;

    public void LobbyMsgPopupOpen(string msg, bool btnOk, Action? action, bool btnclose, Action? closeAction) =>
        LobbyMsgPopupOpen(msg, btnOk, action, btnclose, closeAction, "ok", "close");

    /// <summary>A question whose buttons say what they do (language keys <paramref name="okKey"/>, <paramref name="closeKey"/>).</summary>
    public void LobbyMsgPopupOpen(string msg, bool btnOk, Action? action, bool btnclose, Action? closeAction, string okKey, string closeKey)
    {
        var gm = GM.For(Host);
        if (textOk != null) textOk.Value = LobbyText.Get(gm, okKey);
        if (textClose != null) textClose.Value = LobbyText.Get(gm, closeKey);
        this.action = action;
        this.closeAction = closeAction;
        if (textMsg != null) textMsg.Value = msg;
        objOk?.SetActive(btnOk);
        objClose?.SetActive(btnclose);
        if (rectMsgPopup != null) rectMsgPopup.AnchoredPosition = Vector2.Zero;
        openedFrame = Host.Time.FrameCount;
    }

    /// <summary>The frame the message opened in: the key that opened it is not also its answer.</summary>
    public long openedFrame = -1;

    public void LobbyMsgPopupOk() => Finish(action);

    public void LobbyMsgPopupClose() => Finish(closeAction);

    /// <summary>The back key's answer: No when the message asks, else the OK of a plain message.</summary>
    public void LobbyMsgPopupBack()
    {
        if (objClose?.ActiveSelf == true) LobbyMsgPopupClose();
        else if (objOk?.ActiveSelf == true) LobbyMsgPopupOk();
    }

    // The callback runs first, so a message it opens is parked with this one.
    void Finish(Action? run)
    {
        run?.Invoke();
        action = null;
        closeAction = null;
        if (rectMsgPopup != null) rectMsgPopup.AnchoredPosition = v2ParkPos;
    }
}
