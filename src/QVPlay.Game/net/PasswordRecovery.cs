using System.Collections;
using System.Text;
using QVPlay.Engine;

namespace QVPlay.Game.Net;

/// <summary>The password-recovery request of the login form (its <c>Member.IEServerForgotPW</c> runs this task).</summary>
public static class PasswordRecovery
{
    static readonly Endpoint Point = new("ForgotPW/emailByPassword.php", false, "NetError", "e1");

    /// <summary>
    /// Asks the server to mail a reset link to <paramref name="id"/>. Words: "ss" mailed, "m0" no account, "e0" other
    /// status, "e1" unreadable, "NetError" network failure, "NoAnswer".
    /// </summary>
    public static IEnumerator IEServerForgotPW(EngineHost host, StringBuilder url, string id, Action<string> action) =>
        ServerCall.Run(host, url, Point, ServerCall.Form("id", id), reply =>
        {
            if (reply.StatusHas("no account")) return "m0";
            return reply.StatusHas("Succesfully emailsend!") ? "ss" : "e0";
        }, action);
}
