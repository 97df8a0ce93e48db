using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>A newcomer with no mouse: from the first start to a result and back to the list, by keys alone.</summary>
public sealed class KeyboardWalkTests : IDisposable
{
    readonly TempFolder _folder = new("qvplay-keys-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task First_start_to_a_result_by_keys_alone()
    {
        await using var server = await FirstStartContent.StartAsync();
        // The song is built before the walk: on a busy machine its first build may outlast the download's patience.
        server.Prepare("QV/MusicData/Piano/p0008.piano.p");
        using var p = new SplashPlayer(_folder.Path, server.HostAndPort);
        var first = p.SM.downloadUserChk!;
        p.Until(() => p.Shown(first.rectDownLoadUserChk), "the first-run panel");

        // Language: the arrows choose (up to Korean, then one down to English), Enter goes on.
        for (var i = 0; i < 10; i++) p.Press(Key.Up);
        p.Press(Key.Down);
        Assert.Equal(1, p.GM.language);
        Assert.Equal("Select Default Language", first.textSelectLanguage!.Value);
        p.Press(Key.Enter);
        // Storage: the consent has the focus; Space ticks it, Tab to the server and on to the confirm button.
        Assert.True(first.objDownLoadUserChk!.ActiveSelf);
        p.Press(Key.Space);
        Assert.True(first.toggleDownLoadUserChk!.IsOn);
        p.PressTab();
        p.PressTab();
        Assert.Equal("BtnDownLoadUserChk", Selected(p));
        p.Press(Key.Enter);
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.DownLoadUserChk));

        // Login form: Tab past the fields, the auto-login and the login button to "Sign up".
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
        for (var i = 0; i < 4; i++) p.PressTab();
        Assert.Equal("BtnSignUp", Selected(p));
        p.Press(Key.Enter);
        FirstStartTests.SignUp(p, "keys@example.com", "only-keys-1", "Keys", byClick: false);
        p.Until(() => p.PopupOpen, "the sign-up message");
        p.Press(Key.Enter);
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form after sign-up");
        p.Headless.Type("keys@example.com");
        p.PressTab();
        p.Headless.Type("only-keys-1");
        p.Press(Key.Enter);

        // Notices: Enter closes the urgent one, turns the tutorial's pages and closes each notice.
        var notics = p.SM.splashNotics!;
        p.Until(() => p.Shown(notics.rectUrgent) && notics.imgUrgent!.Sprite != null, "the urgent notice");
        p.Press(Key.Enter);
        p.Until(() => notics.objNext!.ActiveInHierarchy, "all tutorial pages");
        for (var page = 1; page < SplashNotics.TutorialPages; page++)
        {
            p.Press(Key.Right);
            p.Until(() => notics.splashSnap!._currentPage == page, "tutorial page " + (page + 1));
        }
        p.Until(() => notics.splashSnap!.closeButton!.ActiveInHierarchy, "the tutorial's close button");
        p.Press(Key.Enter);
        for (var n = 1; n <= SplashNotics.MaxNotices; n++)
        {
            p.Until(() => notics.noticeCount == n && notics.imgNotics!.Sprite != null, "notice " + n);
            p.Press(Key.Enter);
        }
        p.Until(() => p.Find("SplashCanvas/Loading/LoadingStart/BtnStart").ActiveInHierarchy, "the start button");
        p.Press(Key.Enter);
        p.Until(() => p.Engine.Scenes.ActiveScene == "Lobby" && LM.For(p.Engine) != null && LoadingPopup.For(p.Engine) is not { fadeStart: true }, "the lobby");

        // The calibration opens by itself on a first visit; Escape closes it. Enter opens free play.
        var lm = LM.For(p.Engine)!;
        p.Until(() => p.GM.lobbyState == GM.LobbyState.SYNC, "the calibration");
        p.Press(Key.Escape);
        Assert.Equal(GM.LobbyState.MENU, p.GM.lobbyState);
        p.Press(Key.Enter);
        p.Until(() => lm.musicListScroll.i_page >= 0, "the free-play list");
        var at = lm.categoryMusicInfo.FindIndex(s => s.musicID == "P0008");
        Assert.True(at >= 0, "P0008 is not listed");
        for (var i = 0; i < at; i++) p.Press(Key.Right);
        Assert.Equal(at, lm.musicListScroll.i_page);
        p.Press(Key.Enter);
        Assert.True(lm.musicChoice.IsOpen);
        p.Press(Key.Enter);
        p.Until(() => lm.msgPopup.IsOpen, "the download question");
        Assert.Equal((p.GM.languageText["downloadYes"], p.GM.languageText["downloadNo"]), (lm.msgPopup.textOk!.Value, lm.msgPopup.textClose!.Value));
        p.Press(Key.Enter);

        // Play: a few keys struck, then the song runs out to the result.
        Assert.False(lm.msgPopup.IsOpen);
        p.Until(() => PM.For(p.Engine) is { gamePlayState: PM.GamePlayState.PLAY }, "the play", 300);
        Assert.Empty(p.Errors);
        foreach (var key in new[] { Key.Z, Key.X, Key.C, Key.V }) p.Press(key);
        // Escape pauses; the panel opens on Resume, and Enter resumes.
        var pause = PM.For(p.Engine)!.pause!;
        p.Press(Key.Escape);
        Assert.True(pause.IsOpen);
        Assert.Equal("Resume", Selected(p));
        p.Press(Key.Enter);
        Assert.False(pause.IsOpen);
        Assert.True(RealTimeFrames.RunUntil(p.Headless, () => RM.For(p.Engine)?.result.rankWord != null, 600), "the result never came");
        p.Until(() => LoadingPopup.For(p.Engine) is not { fadeStart: true }, "the result uncovered");
        // A first run is kept, but only a score is a record to announce.
        var result = RM.For(p.Engine)!.result;
        Assert.Equal(p.GM.playScoreInfo.i_Score > 0, result.gamePlayScore.objNewRecord!.ActiveSelf);
        Assert.Equal("BtnMusicSelect", Selected(p));
        p.Press(Key.Enter);
        p.Until(() => LM.For(p.Engine) is { } back && back.musicListScroll.i_page >= 0, "the list again");
        Assert.Equal(GM.LobbyState.MUSICLIST, p.GM.lobbyState);
        Assert.Equal("P0008", LM.For(p.Engine)!.categoryMusicInfo[LM.For(p.Engine)!.musicListScroll.i_page].musicID);
    }

    static string? Selected(SplashPlayer p) => p.Engine.GetSystem<EventSystem>().Selected?.Name;
}
