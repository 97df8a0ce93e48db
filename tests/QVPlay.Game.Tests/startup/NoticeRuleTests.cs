/*
 * Runs the splash notices and the tutorial panel in a headless game and checks what they show and
 * store. The notice tests fix the clock, write the stored dates and flags, run one frame, then
 * call Init and the button handlers and read back noticeCount and the preferences. The tutorial
 * test builds the whole panel instead, since it looks at positions, buttons and page images. Both
 * kinds drive a SplashNotics, and Init has to come before any of its button handlers.
 */
namespace QVPlay.Game.Tests.Startup;

/// <summary>Which notices show at a start: hidden ones stay hidden for two whole days, then show again.</summary>
public sealed class NoticeRuleTests
{
    /// <summary>
    /// Using UTC as the local zone makes local time equal the given value on every machine;
    /// otherwise the day counts would shift with the time zone of the computer running the tests.
    /// </summary>
    sealed class Clock(DateTime local) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(local, TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    static readonly DateTime Now = new(2026, 12, 24, 15, 30, 0);

    /// <summary>
    /// Dates and flags are bar-separated lists with one slot per notice, four in all, while count
    /// says how many notices are in use. The clock and preferences go in before the behaviour
    /// exists, so its first frame already sees them. Init is left to the caller.
    /// </summary>
    static SplashNotics Notics(GameHost g, string dates, string flags, int count = 2)
    {
        g.Engine.SetService<TimeProvider>(new Clock(Now));
        g.Prefs.SetString(PrefKeys.NoticsDateNew, dates);
        g.Prefs.SetString(PrefKeys.NoticsChkNew, flags);
        g.GM.init.notics = (byte)count;
        var notics = g.Engine.CreateObject("Notics").AddBehaviour<SplashNotics>();
        g.Headless.Frame();
        return notics;
    }

    [Fact]
    public void Dates_are_written_and_read_in_the_twelve_hour_form()
    {
        Assert.Equal("2026-12-24 PM 03:30:00", NoticeDates.Text(Now));
        Assert.Equal(new DateTime(2020, 1, 30), NoticeDates.Parse("2020-01-30 AM 12:00:00"));
        // Days are counted whole and rounded down: one second short of three days gives 2, exactly
        // three days give 3.
        Assert.Equal(2, NoticeDates.DaysSince("2026-12-21 PM 03:30:01", Now));
        Assert.Equal(3, NoticeDates.DaysSince("2026-12-21 PM 03:30:00", Now));
        // An unreadable date counts as endlessly old, so by the two-day rule it cannot keep a
        // notice hidden.
        Assert.Equal(int.MaxValue, NoticeDates.DaysSince("yesterday", Now));
    }

    [Fact]
    public void First_start_shows_both_notices_and_dates_them_now()
    {
        using var g = new GameHost();
        var notics = Notics(g, PrefKeys.NoticsDateDefault, PrefKeys.NoticsChkDefault);
        notics.Init();
        Assert.Equal(1, notics.noticeCount);
        notics.SplashNoticsClose();
        Assert.Equal(2, notics.noticeCount);
        notics.SplashNoticsClose();
        var today = NoticeDates.Text(Now);
        // Only the two notices that were shown take the current time; slots three and four keep
        // their default date.
        Assert.Equal($"{today}|{today}|2020-01-30 AM 12:00:00|2020-01-30 AM 12:00:00", g.Prefs.GetString(PrefKeys.NoticsDateNew));
        Assert.Equal("0|0|0|0", g.Prefs.GetString(PrefKeys.NoticsChkNew));
    }

    [Theory]
    // A notice hidden yesterday stays hidden; the next one shows.
    [InlineData("2026-12-23 PM 03:30:00", "1", 2)]
    // Hidden three days ago: it shows again and its flag is cleared.
    [InlineData("2026-12-21 AM 09:00:00", "1", 1)]
    // Not hidden: it shows whatever its date.
    [InlineData("2026-12-24 AM 09:00:00", "0", 1)]
    public void A_hidden_notice_waits_more_than_two_days(string date, string flag, int shownFirst)
    {
        using var g = new GameHost();
        var today = NoticeDates.Text(Now);
        var notics = Notics(g, $"{date}|{today}|{today}|{today}", $"{flag}|0|0|0");
        notics.Init();
        // Against 24 December 15:30 the first row is one day old, so notice 1 is skipped and the
        // count starts at 2. The second row is three whole days old, which is more than two, so
        // the count starts at 1.
        Assert.Equal(shownFirst, notics.noticeCount);
        if (shownFirst == 1) Assert.Equal("0", notics.strChk[0]);
    }

    [Fact]
    public void The_do_not_show_button_flags_the_notice_shown()
    {
        using var g = new GameHost();
        var notics = Notics(g, PrefKeys.NoticsDateDefault, PrefKeys.NoticsChkDefault, count: 1);
        notics.Init();
        // The notice is still open here, so the flag lands in slot one, the notice on screen.
        notics.NoticsChk();
        Assert.StartsWith("1|0|0|0", g.Prefs.GetString(PrefKeys.NoticsChkNew));
    }
}

/// <summary>The tutorial within the notice panel: pages that cannot be had, the reopen button and its loaded pages.</summary>
public sealed class TutorialTests
{
    [Fact]
    public void Pages_that_fail_still_let_the_tutorial_close_and_a_reopen_with_its_pages_fetches_nothing()
    {
        using var g = new GameHost();
        // Nothing listens here: every page fails at once.
        g.GM.url = "127.0.0.1:1/";
        g.GM.init.tutorial = 2;
        var canvas = QVPlay.Engine.Ui.UiFactory.CreateCanvas(g.Engine, "Canvas").Object;
        var notics = NoticePanelBuilder.Build(QVPlay.Engine.Ui.UiFactory.CreateStretched(canvas, "Top"));
        notics.objBtnTutorial = QVPlay.Engine.Ui.UiFactory.CreateRect(canvas, "BtnTutorial");
        g.Headless.Frame();

        notics.Init();
        Assert.Equal(System.Numerics.Vector2.Zero, notics.rectTutorial!.AnchoredPosition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The loop is bounded by real time, not frames, because the page requests fail at their
        // own pace; the short sleep gives them time between frames.
        while (!notics.objNext!.ActiveSelf && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            g.Headless.Frame();
            Thread.Sleep(1);
        }
        Assert.True(notics.objNext.ActiveSelf, "the tutorial never offered its close");
        Assert.False(notics.objBtnTutorial.ActiveSelf);

        notics.BtnTutorialClose();
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.TutorialChk));
        Assert.True(notics.objBtnTutorial.ActiveSelf, "tutorial 2 offers the button again after the notices");

        var page = QVPlay.Engine.Drawing.Sprite.FromTexture(QVPlay.Engine.Drawing.Texture.Solid("page", QVPlay.Engine.Drawing.Color.White));
        // A sprite on every page image puts the panel in the state it has after successful
        // downloads, so the reopen below has nothing left to fetch.
        foreach (var image in notics.imgTutorial) image!.Sprite = page;
        var fetched = notics.loadingCount;
        notics.BtnTutorialOpen();
        Assert.True(notics.objNext.ActiveSelf);
        Assert.False(notics.objLoading!.ActiveSelf);
        Assert.Equal(fetched, notics.loadingCount);
        notics.BtnTutorialClose();
        // Closing also has to put the notice panel back at its resting place.
        Assert.Equal(notics.v2NoticsPos, notics.rectNotics!.AnchoredPosition);
    }
}
