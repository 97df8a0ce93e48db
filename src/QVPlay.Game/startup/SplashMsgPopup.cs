using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Startup;

/// <summary>
/// The splash scene's message popup: one text, an OK button and an optional close button. Enter answers OK; the
/// field that had the keyboard gives it up while the popup is shown.
/// </summary>
public sealed class SplashMsgPopup : Behaviour
{
    public Transform? rectMsgPopup;
    public Text? textMsg;
    public SceneObject? objClose;
    public Action? action;
    public Action? closeAction;
    public Vector2 v2MusicChoicePos = new(0, 4000);

    /// <summary>True while the popup is on screen.</summary>
    public bool IsOpen => rectMsgPopup != null && rectMsgPopup.AnchoredPosition == Vector2.Zero;

    /// <summary>Shows <paramref name="msg"/>; opening while shown replaces its text and actions.</summary>
    public void SplashMsgPopupOpen(string msg, Action? action, bool btnclose, Action? closeAction)
    {
        this.action = action;
        this.closeAction = closeAction;
        if (textMsg != null) textMsg.Value = msg;
        objClose?.SetActive(btnclose);
        if (rectMsgPopup != null) rectMsgPopup.AnchoredPosition = Vector2.Zero;
        Host.GetSystem<EventSystem>().SetSelected(null);
        _openedFrame = Host.Time.FrameCount;
        Host.Log.Info($"message: {msg.Replace('\n', ' ')}");
    }

    long _openedFrame = -1;

    protected override void Update()
    {
        // Not the Enter that sent the form whose answer opened the popup.
        if (IsOpen && _openedFrame != Host.Time.FrameCount && Host.Input.GetKeyDown(QVPlay.Engine.Input.Key.Enter)) SplashMsgPopupOk();
    }

    public void SplashMsgPopupOk()
    {
        var run = action;
        Park();
        run?.Invoke();
    }

    public void SplashMsgPopupClose()
    {
        var run = closeAction;
        Park();
        run?.Invoke();
    }

    // Cleared and parked before the action runs, so an action that opens the popup again keeps it open.
    void Park()
    {
        action = null;
        closeAction = null;
        if (rectMsgPopup != null) rectMsgPopup.AnchoredPosition = v2MusicChoicePos;
    }
}
