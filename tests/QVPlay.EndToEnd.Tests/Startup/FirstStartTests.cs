/*
 * Plays the game through SplashPlayer from an empty data folder: first-run panel, sign-up, login,
 * notices, lobby. A second player then starts over the same folder and server and must log in by
 * itself. The helpers each carry one stage and have to be called in the order of the screens,
 * because each works on the screen the stage before it leads to.
 */
using QVPlay.Engine.Input;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>A whole first start from an empty data folder to the lobby, and the second start after it.</summary>
public sealed class FirstStartTests : IDisposable
{
    const string Form = "SplashCanvas/Member/";
    readonly TempFolder _folder = new("qvplay-first-start-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task First_start_in_Japanese_signs_up_logs_in_and_reaches_the_lobby_then_the_next_start_logs_in_by_itself()
    {
        await using var server = await FirstStartContent.StartAsync();
        // Disposed before the second player opens the same folder, which then finds the language
        // and login saved here. The server outlives both, so the account is still there.
        using (var p = new SplashPlayer(_folder.Path, server.HostAndPort))
        {
            p.Until(() => p.Shown(p.SM.downloadUserChk!.rectDownLoadUserChk), "the first-run panel");
            ChooseJapanese(p);
            p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
            // The language is kept as its number in the list: Item 4 was clicked, so 4 is expected
            // here, in the preferences and after the second start.
            Assert.Equal(4, p.GM.language);
            Assert.Equal("ログイン", p.Find(Form + "LoginForm/Title").GetBehaviour<QVPlay.Engine.Ui.Text>()!.Value);

            SignUp(p, "hana@example.jp", "sakura-2026", "はな");
            // Enter answers the message.
            p.Until(() => p.PopupOpen, "the sign-up message");
            Assert.Equal(p.Text("memberSucces"), p.PopupText);
            p.Press(Key.Enter);
            Assert.False(p.PopupOpen);
            p.Until(() => p.Shown(p.Member.rectLogin), "the login form after sign-up");

            // E-mail, Tab to the password, Enter logs in.
            p.TypeInto(Form + "LoginForm/InputEmail", "hana@example.jp");
            p.PressTab();
            p.Headless.Type("sakura-2026");
            // The field shows one star for each character typed, eleven here.
            Assert.Equal(new string('*', "sakura-2026".Length), p.Find(Form + "LoginForm/InputPassword/Text").GetBehaviour<QVPlay.Engine.Ui.Text>()!.Value);
            p.Press(Key.Enter);

            GoThroughNotices(p, tutorial: true);
            p.Shot("splash-loading");
            p.Click("SplashCanvas/Loading/LoadingStart/BtnStart");
            p.Until(() => p.Engine.Scenes.ActiveScene == "Lobby", "the lobby");
            Assert.True(p.Logged("scene Splash → Login"));
            Assert.True(p.Logged("login: Login Succesfully"));
            Assert.True(p.Logged("scene Splash → Lobby"));
            Assert.NotNull(p.GM.sceneAssetBundle);
            Assert.NotEmpty(p.GM.listMusicInfo);
            Assert.NotEmpty(p.GM.stringTip);
            Assert.True(p.GM.albumCover.ContainsKey("ALBUM"));
            Assert.True(p.Logged("QV/DataBase/favoritesRead.php: (no word)"), "the favourites were not read");
            Assert.True(p.Logged("QV/DataBase/Piano/pianoFavoriteRead.php: (no word)"), "the finished lessons were not read");
        }

        using (var p = new SplashPlayer(_folder.Path, server.HostAndPort))
        {
            p.Until(() => p.Logged("login: AutoLogin Succesfully"), "the automatic login");
            // The saved language must make the first-run step unnecessary.
            Assert.False(p.Logged("scene Splash → FirstRun"));
            Assert.Equal(4, p.GM.language);
            GoThroughNotices(p, tutorial: false);
            Assert.True(p.Find("SplashCanvas/Loading/LoadingStart/BtnStart").ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Expects the first-run panel to be showing. Picking Item 4 already changes the panel's texts
    /// and the language button confirms it, but the choice is saved only when the last button is
    /// pressed with the consent toggle on.
    /// </summary>
    static void ChooseJapanese(SplashPlayer p)
    {
        p.Click("SplashCanvas/DownloadUserChk/Panel/SelectLanguage/DropdownLanguage");
        p.Shot("splash-first-run");
        p.Click("DropdownLanguage List/Panel/Content/Item 4");
        Assert.Equal("基本言語設定", p.SM.downloadUserChk!.textSelectLanguage!.Value);
        p.Click("SplashCanvas/DownloadUserChk/Panel/SelectLanguage/BtnSelectLanguage");
        // Without consent the confirm button does nothing.
        p.Click("SplashCanvas/DownloadUserChk/Panel/DownLoadUserChk/BtnDownLoadUserChk");
        Assert.True(p.Shown(p.SM.downloadUserChk.rectDownLoadUserChk));
        Assert.False(p.Prefs.HasKey(PrefKeys.DownLoadUserChk));
        p.Click("SplashCanvas/DownloadUserChk/Panel/DownLoadUserChk/ToggleDownLoadUserChk");
        p.Click("SplashCanvas/DownloadUserChk/Panel/DownLoadUserChk/BtnDownLoadUserChk");
        Assert.Equal(4, p.Prefs.GetInt(PrefKeys.DownLoadUserChk));
    }

    /// <summary>Opens the sign-up form and fills it with Tab between the fields; Enter on the last sends it.</summary>
    internal static void SignUp(SplashPlayer p, string email, string password, string nickname, bool byClick = true)
    {
        // With byClick false the caller has to open the form by other means; the wait below serves
        // both ways.
        if (byClick) p.Click(Form + "LoginForm/BtnSignUp");
        p.Until(() => p.Shown(p.Member.rectMembership), "the sign-up form");
        // No field is clicked first, so the form itself must put the focus on the e-mail field.
        // The password is typed twice, the second time into the field that repeats it.
        p.Headless.Type(email);
        p.PressTab();
        p.Headless.Type(password);
        p.PressTab();
        p.Headless.Type(password);
        p.PressTab();
        p.Headless.Type(nickname);
        p.Press(Key.Enter);
    }

    /// <summary>Urgent notice, the tutorial (five pages) when it is due, then the four notices, up to the start button.</summary>
    static void GoThroughNotices(SplashPlayer p, bool tutorial)
    {
        var notics = p.SM.splashNotics!;
        p.Until(() => p.Shown(notics.rectUrgent), "the urgent notice");
        p.Until(() => notics.imgUrgent!.Sprite != null, "the urgent image");
        p.Click("SplashCanvas/MsgPopupRoot/Notics/Urgent/BtnUrgentClose");
        if (tutorial)
        {
            p.Until(() => notics.objNext!.ActiveInHierarchy, "all tutorial pages");
            p.Shot("splash-tutorial");
            Assert.All(notics.imgTutorial, i => Assert.NotNull(i!.Sprite));
            // One click fewer than there are pages: with five pages, four clicks lead from the
            // first to the last, where the close button is awaited.
            for (var page = 1; page < SplashNotics.TutorialPages; page++)
                p.Click("SplashCanvas/MsgPopupRoot/Notics/Tutorial/TutorialNext/BtnTutorialNext");
            p.Until(() => notics.splashSnap!.closeButton!.ActiveInHierarchy, "the tutorial's close button");
            p.Click("SplashCanvas/MsgPopupRoot/Notics/Tutorial/TutorialNext/BtnTutorialClose");
        }
        for (var n = 1; n <= SplashNotics.MaxNotices; n++)
        {
            // The notices share one image and one close button, so waiting for the count to reach
            // n keeps a click from landing on the notice before it. The image must have arrived as
            // well.
            p.Until(() => notics.noticeCount == n && notics.imgNotics!.Sprite != null, "notice " + n);
            p.Click("SplashCanvas/MsgPopupRoot/Notics/BtnNoticsClose");
        }
        p.Until(() => p.Find("SplashCanvas/Loading/LoadingStart/BtnStart").ActiveInHierarchy, "the start button");
    }
}
