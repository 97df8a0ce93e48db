using System.Collections;
using System.Text;

namespace QVPlay.Game.Startup;

public sealed partial class Member
{
    readonly StringBuilder _forgotUrl = new();

    /// <summary>The recovery form's send button: asks the server to mail a reset link.</summary>
    public void ForgotPasswordSend()
    {
        if (forgotBtnClick) return;
        forgotBtnClick = true;
        var id = inputForgotPW[0].Text.Trim();
        if (id.Length > 0 && MailValidator.IsMatch(id))
        {
            WaitForm(true, LanguageTexts.Raw(Gm, "pleaseWait", "pleaseWait"));
            StartupLog.Step(Host, "RecoveryRequest");
            StartTask(IEServerForgotPW(id, ForgotSendCallback));
            return;
        }
        // The OK action below focuses the field again, because opening the popup deselects
        // whatever is focused here.
        ClearAndFocus(inputForgotPW, 0);
        forgotBtnClick = false;
        Message("idEmail", "idEmail", () => Focus(inputForgotPW, 0), escapes: false);
    }

    /// <summary>The recovery request: "m0" no such account, "ss" mailed, "e0" any other answer, "NetError", "e1" unreadable.</summary>
    public IEnumerator IEServerForgotPW(string id, Action<string> action) => PasswordRecovery.IEServerForgotPW(Host, _forgotUrl, id, action);

    public void ForgotSendCallback(string word)
    {
        StartupLog.Word(Host, "recovery", word);
        forgotBtnClick = false;
        WaitForm(false, "");
        switch (word)
        {
            case "m0":
                Message("idfind", "idfind", ShowRecoveryAgain);
                break;
            case "ss":
                Message("pwsend", "pwsend", () =>
                {
                    Clear(inputForgotPW);
                    // Closing recovery leaves the container and the login form where they are;
                    // LoginForm(true) then places both.
                    ForgotPasswordForm(false);
                    LoginForm(true);
                });
                break;
            case "NetError" or "e0" or "e1" or ServerCall.NoAnswer:
                Message("netFail", "netFail", ShowRecoveryAgain);
                break;
        }
    }

    void ShowRecoveryAgain()
    {
        Clear(inputForgotPW);
        ForgotPasswordForm(true);
    }
}
