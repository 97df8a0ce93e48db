/*
 * Drives the sign-up, recovery and login forms of the splash scene through a headless player and
 * checks popups, focus and panels after each step. The base class starts a loopback server and a
 * data folder before a test runs, and Start then opens the game on them with the language and
 * server already stored and waits for the login form. Focus and panel checks mostly follow an
 * input directly, while answers from the server are awaited through ConfirmPopup, which also
 * closes the message. Disposing the player fails the test if an error-level line was logged.
 */
using QVPlay.Engine.Input;
using QVPlay.Testing.Server;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>The sign-up checks, password recovery and a loading that fails, through the forms.</summary>
public sealed class FormTests() : SplashServerTests("qvplay-forms-")
{
    /// <summary>
    /// Without an argument the player talks to the base class's server; a test with prepared
    /// content passes its own.
    /// </summary>
    SplashPlayer Start(LoopbackServer? server = null)
    {
        var p = SplashPlayer.Chosen(Folder.Path, (server ?? Server).HostAndPort);
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
        return p;
    }

    /// <summary>
    /// Sets the texts directly instead of typing, so filling the form needs no focus changes by
    /// key. The focus seen after the click on the button therefore tells which field the check sent
    /// the player back to.
    /// </summary>
    static void Fill(SplashPlayer p, string email, string password, string again, string nickname)
    {
        var fields = p.Member.inputMembership;
        fields[0].Text = email;
        fields[1].Text = password;
        fields[2].Text = again;
        fields[3].Text = nickname;
        p.Click(Form + "MembershipForm/BtnMembership");
    }

    [Fact]
    public void Sign_up_checks_each_field_in_order_before_anything_is_sent()
    {
        using var p = Start();
        p.Click(Form + "LoginForm/BtnSignUp");
        var fields = p.Member.inputMembership;
        Assert.True(fields[0].IsFocused);
        // Tab goes through the fields and on to the buttons; Shift+Tab from the first field wraps to the last
        // button, Tab from there back to the first field.
        for (var i = 0; i < 4; i++) p.PressTab();
        // Four presses from field 0 pass fields 1, 2 and 3 and land on this button; the next two
        // pass BtnBack and wrap to field 0.
        Assert.Equal("BtnMembership", p.Engine.GetSystem<QVPlay.Engine.Ui.EventSystem>().Selected?.Name);
        Assert.False(fields[3].IsFocused);
        p.PressTab();
        p.PressTab();
        Assert.True(fields[0].IsFocused);
        p.PressTab(back: true);
        Assert.Equal("BtnBack", p.Engine.GetSystem<QVPlay.Engine.Ui.EventSystem>().Selected?.Name);
        p.PressTab();
        Assert.True(fields[0].IsFocused);

        // The capital K is what gets this address refused: the same address in lower case passes
        // this check in the attempts below.
        Fill(p, "Kim@example.com", "password-1", "password-1", "kim");
        Assert.Equal(p.GM.languageText["idEmail"], p.ConfirmPopup("the address message"));
        Assert.True(fields[0].IsFocused);
        Assert.Equal("", fields[0].Text);

        // A password of spaces raises no message; the focus just moves to the password field.
        Fill(p, "kim@example.com", "   ", "password-1", "kim");
        Assert.False(p.PopupOpen);
        Assert.True(fields[1].IsFocused);

        Fill(p, "kim@example.com", "password-1", "password-1", " ");
        Assert.Equal(p.GM.languageText["nickInput"], p.ConfirmPopup("the nickname message"));
        Assert.True(fields[3].IsFocused);

        // A mismatch empties both password fields, not just the repeated one, and typing starts
        // again at the first.
        Fill(p, "kim@example.com", "password-1", "password-2", "kim");
        Assert.Equal(p.GM.languageText["memberPassword"], p.ConfirmPopup("the mismatch message"));
        Assert.Equal(("", ""), (fields[1].Text, fields[2].Text));
        Assert.True(fields[1].IsFocused);

        // The two entries match, so the attempt gets past the mismatch check and stops at the
        // length.
        Fill(p, "kim@example.com", "short", "short", "kim");
        Assert.Equal(p.Text("passwordShort"), p.ConfirmPopup("the length message"));
        // Has to stand before the valid attempt below, because the log keeps earlier lines and
        // that attempt does send a request.
        Assert.False(p.Logged("scene Splash → SignUpRequest"));

        // Surrounding spaces are trimmed from both passwords before they are compared and sent.
        Fill(p, "kim@example.com", " password-1", "password-1 ", "kim");
        var welcome = p.ConfirmPopup("the welcome message");
        Assert.Equal(p.Text("memberSucces"), welcome);
        Assert.True(p.Shown(p.Member.rectLogin));
    }

    [Fact]
    public void Escape_on_a_form_goes_back_to_the_login_form_and_only_there_asks_before_quitting()
    {
        using var p = Start();
        // Both side forms must return to the login form on a single Escape, with its first field
        // focused and no quit question.
        foreach (var (button, form) in new[] { ("BtnSignUp", p.Member.rectMembership), ("BtnForgotPassword", p.Member.rectForgotPW) })
        {
            p.Click(Form + "LoginForm/" + button);
            p.Until(() => p.Shown(form), button + "'s form");
            p.Press(Key.Escape);
            Assert.False(p.Shown(form));
            Assert.True(p.Shown(p.Member.rectLogin));
            Assert.True(p.Member.inputLogin[0].IsFocused);
            Assert.False(p.PopupOpen);
        }

        // On the login form: a question, and Escape on the question is its No.
        p.Press(Key.Escape);
        Assert.True(p.PopupOpen);
        Assert.Equal(p.Text("msgQuit"), p.PopupText);
        p.Press(Key.Escape);
        Assert.False(p.PopupOpen);
        Assert.True(p.Shown(p.Member.rectLogin));
        // Answering No must leave the game running, so this is checked before the question is
        // opened again and confirmed with OK.
        Assert.False(p.Engine.QuitRequested);
        p.Press(Key.Escape);
        p.Click("SplashCanvas/MsgPopupRoot/MsgPopup/Panel/BtnOk");
        Assert.True(p.Engine.QuitRequested);
    }

    [Fact]
    public async Task Recovery_mails_a_reset_link_for_a_known_address_and_says_so()
    {
        // The account is posted straight to the server, so the game starts with no account key of
        // its own and shows the login form.
        await Server.PostAsync("QV/DataBase/membership.php", ("id", "park@example.com"), ("pw", "password-4"), ("accountkey", "B123456781234567"), ("username", "park"), ("logo", "1"));
        using var p = Start();
        p.Click(Form + "LoginForm/BtnForgotPassword");
        p.Until(() => p.Shown(p.Member.rectForgotPW), "the recovery form");
        // Typed without a click, which works only if opening the form has put the focus in its
        // address field.
        p.Headless.Type("nobody@example.com");
        p.Press(Key.Enter);
        var unknown = p.ConfirmPopup("the unknown-address message");
        Assert.Equal(p.Text("idfind"), unknown);
        Assert.True(p.Shown(p.Member.rectForgotPW));

        // The form stayed open after the refusal. The field must now hold this address alone, or
        // the server would not know it.
        p.TypeInto(Form + "ForgotPWForm/InputEmail", "park@example.com");
        p.Click(Form + "ForgotPWForm/BtnSend");
        var sent = p.ConfirmPopup("the mailed message");
        Assert.Equal(p.Text("pwsend"), sent);
        // Ties the test to the English text, which Start selects by default.
        Assert.Contains("link", sent, StringComparison.OrdinalIgnoreCase);
        Assert.True(p.Shown(p.Member.rectLogin));
        Assert.False(p.Shown(p.Member.rectForgotPW));
        // Filters by address and demands exactly one mail, so a repeated send would fail here.
        Assert.Single(Server.Mails(), m => m.Contains("park@example.com", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_loading_that_fails_leads_back_to_the_login_form()
    {
        // Replaces one scene file on a server of this test's own, so the login succeeds and the
        // loading after it fails. Declared before the player, it is disposed after it and outlives
        // its requests.
        await using var server = await FirstStartContent.StartAsync(new Dictionary<string, string> { ["QV/SceneData/qvplay_piano_scene_2.p"] = "" });
        await server.PostAsync("QV/DataBase/membership.php", ("id", "choi@example.com"), ("pw", "password-5"), ("accountkey", "C123456781234567"), ("username", "choi"), ("logo", "1"));
        using var p = Start(server);
        p.TypeInto(Form + "LoginForm/InputEmail", "choi@example.com");
        p.PressTab();
        p.Headless.Type("password-5");
        p.Press(Key.Enter);
        var failed = p.ConfirmPopup("the loading failure");
        Assert.Equal(p.Text("loadFail"), failed);
        Assert.True(p.Logged("loading: NetError"));
        Assert.True(p.Shown(p.Member.rectLogin));
        // A failed loading must leave neither a bundle nor songs behind, so that a later login
        // starts from nothing.
        Assert.Null(p.GM.sceneAssetBundle);
        Assert.Empty(p.GM.listMusicInfo);
        Assert.False(p.Engine.QuitRequested);
    }
}
