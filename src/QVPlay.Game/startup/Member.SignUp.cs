namespace QVPlay.Game.Startup;

public sealed partial class Member
{
    /// <summary>The sign-up button: checks the four fields in order, then sends the form.</summary>
    public void MemberMembership()
    {
        if (memberBtnClick) return;
        memberBtnClick = true;
        var id = inputMembership[0].Text.Trim();
        var pw = inputMembership[1].Text.Trim();
        var pwAgain = inputMembership[2].Text.Trim();
        var nick = inputMembership[3].Text.Trim();
        if (id.Length == 0 || !MailValidator.IsMatch(id))
        {
            ClearAndFocus(inputMembership, 0);
            Refuse("idEmail", 0);
            return;
        }
        // A missing password gets no popup, only focus on the first empty box (1 or 2), so the
        // flag is cleared here and not in Refuse.
        if (pw.Length == 0 || pwAgain.Length == 0)
        {
            ClearAndFocus(inputMembership, pw.Length == 0 ? 1 : 2);
            memberBtnClick = false;
            return;
        }
        if (nick.Length == 0)
        {
            ClearAndFocus(inputMembership, 3);
            Refuse("nickInput", 3);
            return;
        }
        if (pw != pwAgain)
        {
            inputMembership[1].Text = "";
            inputMembership[2].Text = "";
            Refuse("memberPassword", 1);
            return;
        }
        // The server refuses shorter new passwords with a bare failure; say what is wrong instead.
        if (pw.Length < MinPasswordLength)
        {
            inputMembership[1].Text = "";
            inputMembership[2].Text = "";
            Refuse("passwordShort", 1, "The password needs at least 8 characters.");
            return;
        }
        WaitForm(true, LanguageTexts.Raw(Gm, "pleaseWait", "pleaseWait"));
        StartupLog.Step(Host, "SignUpRequest");
        StartTask(Database.IEServerMembership(id, pw, nick, "1", MembershipCallback));
    }

    /// <summary>The shortest password the server takes for a new account.</summary>
    public const int MinPasswordLength = 8;

    /// <summary>
    /// Clears the flag so the form can be sent again, and focuses the field once OK is pressed.
    /// Without a fallback the key doubles as the fallback text and escapes is false; a given one,
    /// as for passwordShort, turns escapes on.
    /// </summary>
    void Refuse(string key, int field, string? fallback = null)
    {
        memberBtnClick = false;
        tempCallbackNo = field;
        Message(key, fallback ?? key, () => Focus(inputMembership, tempCallbackNo), escapes: fallback != null);
    }

    /// <summary>Enter on a sign-up field: on to the next one, or send the form from the last.</summary>
    public void BtnMembership(int index)
    {
        if (index < 3) Focus(inputMembership, index + 1);
        else MemberMembership();
    }

    public void MembershipCallback(string word)
    {
        StartupLog.Word(Host, "sign-up", word);
        memberBtnClick = false;
        WaitForm(false, "");
        var key = word switch
        {
            "Succesfully" => "memberSucces",
            "n0" => "nickFail",
            "e0" => "idFail",
            "e1" or "e2" or ServerCall.NoAnswer => "netFail",
            "e3" or "e4" => "netError",
            _ => null,
        };
        // An unlisted word shows no popup, but the flag and the waiting panel are already reset,
        // so the form can be sent again.
        if (key == null) return;
        Message(key, key, () =>
        {
            Clear(inputMembership);
            if (word == "Succesfully")
            {
                MembershipForm(false);
                LoginForm(true);
            }
            else
            {
                MembershipForm(true);
            }
        });
    }
}
