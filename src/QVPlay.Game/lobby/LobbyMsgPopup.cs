using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game;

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

    public bool IsOpen => rectMsgPopup != null && rectMsgPopup.AnchoredPosition == Vector2.Zero;

    public void LobbyMsgPopupOpen(string msg, bool btnOk, Action? action, bool btnclose, Action? closeAction)
    {
        this.action = action;
        this.closeAction = closeAction;
        if (textMsg != null) textMsg.Value = msg;
        objOk?.SetActive(btnOk);
        objClose?.SetActive(btnclose);
        if (rectMsgPopup != null) rectMsgPopup.AnchoredPosition = Vector2.Zero;
    }

    public void LobbyMsgPopupOk() => Finish(action);

    public void LobbyMsgPopupClose() => Finish(closeAction);

    // The callback runs first, so a message it opens is parked with this one.
    void Finish(Action? run)
    {
        run?.Invoke();
        action = null;
        closeAction = null;
        if (rectMsgPopup != null) rectMsgPopup.AnchoredPosition = v2ParkPos;
    }
}
