/*
 * Checks what the splash scene does when a login, a language load, an update check or a download
 * does not go the plain way. A test prepares accounts or server content first, starts a player on
 * its own data folder, and then reads the outcome from popups, stored preferences, panels and log
 * lines. Server answers take real time, so they are awaited through Until or ConfirmPopup before
 * anything is asserted. Two starts on the same folder share preferences, which is how the lost
 * session is staged.
 */
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>The login form's failures, the session lost to another device, a language switch and the update check.</summary>
public sealed class LoginTests() : SplashServerTests("qvplay-login-")
{
    /// <summary>A start whose first-run choice (English unless said, the given server) is already stored.</summary>
    SplashPlayer Start(string? host = null, int language = 1) => SplashPlayer.Chosen(Folder.Path, host ?? Server.HostAndPort, language);

    /// <summary>
    /// Goes past the game and posts to the server directly. The accountkey is the same on every
    /// call, so a test that needs two accounts at once would have to vary it.
    /// </summary>
    Task<string> MakeAccount(string email, string password, string nickname) =>
        Server.PostAsync("QV/DataBase/membership.php", ("id", email), ("pw", password), ("accountkey", "A123456781234567"), ("username", nickname), ("logo", "1"));

    /// <summary>
    /// Enter in the address field moves the focus to the password field, where the typed text then
    /// lands; the button sends the form.
    /// </summary>
    static void LogIn(SplashPlayer p, string email, string password)
    {
        p.TypeInto(Form + "LoginForm/InputEmail", email);
        p.Press(Key.Enter);
        p.Headless.Type(password);
        p.Click(Form + "LoginForm/BtnLogin");
    }

    [Fact]
    public async Task A_wrong_password_says_so_clears_the_form_and_sends_one_request_for_two_presses()
    {
        await MakeAccount("kim@example.com", "right-password", "kim");
        using var p = Start();
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
        p.TypeInto(Form + "LoginForm/InputEmail", "kim@example.com");
        p.Press(Key.Enter);
        p.Headless.Type("wrong-password ");
        p.Press(Key.Enter);
        // Pressed right after Enter, without waiting for the answer, so it falls into the running
        // request and must not start another.
        p.Click(Form + "LoginForm/BtnLogin");
        var loginFail = p.ConfirmPopup("the login failure");
        Assert.Equal(p.Text("loginFail"), loginFail);
        // Counts the answers in the log: a second request would leave a second line with this
        // prefix.
        Assert.Single(p.Engine.Log.Recent, l => l.StartsWith("login: ", StringComparison.Ordinal));
        Assert.Equal("", p.Member.inputLogin[0].Text);
        Assert.Equal("", p.Member.inputLogin[1].Text);
        Assert.True(p.Member.inputLogin[0].IsFocused);
        Assert.False(p.Prefs.HasKey(PrefKeys.AccountKey));
    }

    [Fact]
    public async Task A_taken_nickname_is_refused_and_the_form_comes_back_empty()
    {
        await MakeAccount("first@example.com", "password-1", "Melody");
        using var p = Start();
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
        // Address and password are new, so the nickname is the one thing that can clash with the
        // existing account.
        FirstStartTests.SignUp(p, "second@example.com", "password-2", "Melody");
        var nickFail = p.ConfirmPopup("the nickname message");
        Assert.Equal(p.Text("nickFail"), nickFail);
        Assert.True(p.Shown(p.Member.rectMembership));
        Assert.All(p.Member.inputMembership, f => Assert.Equal("", f.Text));
        Assert.True(p.Logged("sign-up: n0"));
    }

    /// <summary>
    /// Runs in three steps whose order matters: log in and store the key, let another device take
    /// the session, then start again on the same folder.
    /// </summary>
    [Fact]
    public async Task A_device_that_lost_its_session_is_told_and_meets_the_login_form_with_the_key_gone()
    {
        await MakeAccount("lee@example.com", "password-3", "lee");
        // The block disposes the first player before the second one opens the same folder.
        using (var p = Start())
        {
            p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
            LogIn(p, "lee@example.com", "password-3");
            p.Until(() => p.Logged("login: Login Succesfully"), "the login");
            Assert.True(p.Prefs.HasKey(PrefKeys.AccountKey));
        }
        // The same account logs in on another device and takes the session.
        var other = await Server.PostAsync("QV/DataBase/login.php", ("id", "lee@example.com"), ("pw", "password-3"), ("instrument", "piano"), ("device", "another-device"));
        // Proves that the takeover worked; without it the second start would still own its session
        // and no message would come.
        Assert.Contains("Succesfully Login!", other);

        // Uses the constructor without a seed, so language, server and account key are those the
        // first start left in the folder.
        using (var p = new SplashPlayer(Folder.Path, Server.HostAndPort))
        {
            var deviceFail = p.ConfirmPopup("the device message");
            Assert.Equal(p.Text("deviceFail"), deviceFail);
            Assert.True(p.Logged("login: Device Chk"));
            Assert.True(p.Shown(p.Member.rectLogin));
            Assert.False(p.Prefs.HasKey(PrefKeys.AccountKey));
            Assert.True(p.Member.inputLogin[0].IsFocused);
        }
    }

    [Fact]
    public void A_language_switch_refreshes_every_bound_text_of_the_scene()
    {
        using var p = Start();
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
        var bound = new List<LangageUI>();
        p.Engine.FindBehaviours(bound);
        // Guards the loop at the end, which would pass without checking anything if no bound texts
        // were found.
        Assert.True(bound.Count > 20, $"only {bound.Count} bound texts");
        var english = bound.ToDictionary(b => b, b => b.Object.GetBehaviour<Text>()!.Value);
        p.Shot("splash-login-english");

        p.GM.language = 0;
        // Despite its name, this call loads the texts again, now for the language number set just
        // before.
        p.SM.LanguageNetError();
        // The login form was already shown before the switch, so that condition can hold at once;
        // the Korean word is what shows that the new table has arrived.
        p.Until(() => p.Shown(p.Member.rectLogin) && p.Logged("language: langTextSuccess") && p.GM.languageText["login"] == "로그인", "the Korean texts");
        // Shot returns without running a frame when no screenshot folder is set, so the texts get
        // their frames here.
        p.Headless.RunFrames(2);
        p.Shot("splash-login-korean");
        foreach (var b in bound)
        {
            var text = b.Object.GetBehaviour<Text>()!;
            Assert.Equal(LangageUI.LineBreaks(p.GM.languageText[b.langageID]), text.Value);
            // Demands a different wording in both languages: a bound text that reads the same in
            // English and Korean would fail here.
            Assert.NotEqual(english[b], text.Value);
            Assert.Same(p.GM.languageFont, text.Font);
        }
    }

    [Fact]
    public async Task An_update_file_with_one_line_leaves_no_download_page_and_start_up_goes_on()
    {
        // The init file has to keep asking for an update, and the address file holds a single
        // line, which is not the one this platform looks for.
        await using var server = await FirstStartContent.StartAsync(new Dictionary<string, string>
        {
            ["store/init.piano.json"] = """{ "sceneVer": 1, "languageVer": 1, "updateVer": 16, "studyVer": [1], "notices": 0, "tutorial": 0, "urgent": 0 }""",
            ["QV/Notice/Piano/QVPVerUpdateUrl.txt"] = "https://play.example/android\n",
        });
        using var p = Start(server.HostAndPort);
        var newVersion = p.ConfirmPopup("the new-version message");
        Assert.Equal(p.Text("newVersion"), newVersion);
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
        Assert.True(p.Logged("update: no download page for this platform, going on"));
        // With no page to open, confirming the message must carry on to the login form instead of
        // quitting.
        Assert.False(p.Engine.QuitRequested);
    }

    [Fact]
    public void Without_a_server_the_language_step_says_so_and_tries_again_on_OK()
    {
        // Port 0 lets the system pick a free port; stopping the listener then leaves an address
        // where nobody answers.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var nobody = "127.0.0.1:" + ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var p = Start(nobody);
        var first = p.ConfirmPopup("the network message");
        // Spelled out instead of looked up by key, because the language texts come from the server
        // and none have arrived.
        Assert.Equal("An error occurred while reading \nnetwork information.", first);
        // ConfirmPopup returned once the first message had closed, so an open popup here belongs
        // to the second attempt.
        p.Until(() => p.PopupOpen, "the second attempt's message");
        Assert.Equal(2, p.Engine.Log.Recent.Count(l => l == "scene Splash → Language"));
        Assert.False(p.Shown(p.Member.rectLogin));
    }

    [Fact]
    public void Staff_offline_mode_skips_the_login_and_loads_the_scene_bundle_alone()
    {
        // The seed runs before the splash starts, so the offline setting is in place when the
        // first step reads its preferences.
        using var p = SplashPlayer.Chosen(Folder.Path, Server.HostAndPort, seed: prefs => prefs.SetInt(PrefKeys.ManagerSave, 1));
        p.Until(() => p.Shown(p.SM.splashNotics!.rectNotics), "the notices");
        Assert.False(p.Logged("scene Splash → Login"));
        Assert.DoesNotContain(p.Engine.Log.Recent, l => l.Contains("login.php", StringComparison.Ordinal) || l.Contains("autologin.php", StringComparison.Ordinal));
        Assert.NotNull(p.GM.sceneAssetBundle);
        // The count must reach its end even though the login step was left out.
        Assert.Equal(p.Text("dataRead") + "(3/3)", p.SM.loading!.txtLoading!.Value);
    }

    [Fact]
    public void A_scene_bundle_that_drips_ends_in_the_loading_failure_message_and_back_to_the_login_form()
    {
        // Sits between the game and the real server and slows down paths under this prefix, so
        // start-up gets as far as the bundle at normal speed.
        using var proxy = new DrippingProxy(Server.BaseUri, "QV/SceneData/");
        using var p = SplashPlayer.Chosen(Folder.Path, proxy.HostAndPort, seed: prefs => prefs.SetInt(PrefKeys.ManagerSave, 1));

        // the download's floor speed ends it a few seconds after its grace; the loading screen then says so
        var message = p.ConfirmPopup("the loading failure", seconds: 120);
        Assert.Equal(p.Text("loadFail"), message);
        // Together with the log line below, this shows that the message came from the slow
        // download and not from some other failure.
        Assert.True(proxy.Dripped > 0, "the scene bundle was never asked for");
        Assert.True(p.Logged("slower than 16 KB/s"), string.Join("\n", p.Engine.Log.Recent.TakeLast(10)));
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
    }
}
