/*
 * Runs the paged scroll behaviours in a simulated window, through the SnapScroller helper that
 * builds pages, buttons and optional icons. A test clicks, swipes or sets the page, calls Settle
 * to let the glide finish, and then reads the page index, the window position of a page's centre
 * and which buttons are visible. A page is on show when its centre lies at x 960, or at y 540 for
 * vertical scrollers. SplashSnapRect adds a close button on the last page, while the plain
 * ScrollSnapRect cases look at the starting page and the arrows.
 */
namespace QVPlay.Game.Tests.Ui;

public class SnapRectTests
{
    [Fact]
    public void Tutorial_starts_on_the_first_page_with_the_previous_button_hidden()
    {
        using var s = new SnapScroller<SplashSnapRect>(3);

        // The index alone would not prove the layout, so the positions are checked too: page 0 is
        // centred and page 1 lies exactly one page width to its right.
        Assert.Equal(0, s.Snap._currentPage);
        Assert.Equal(960f, s.PageCentreX(0), 1);
        Assert.Equal(960f + SnapScroller<SplashSnapRect>.PageWidth, s.PageCentreX(1), 1);
        Assert.False(s.Prev.ActiveSelf);
        Assert.True(s.Next.ActiveSelf);
    }

    [Fact]
    public void Step_buttons_glide_to_the_neighbour_and_the_last_page_shows_close()
    {
        using var s = new SnapScroller<SplashSnapRect>(3);

        s.Click(s.Next);
        // The click only starts a glide. Positions and buttons are compared after it has settled,
        // since the page is still moving before that.
        s.Settle();
        Assert.Equal(1, s.Snap._currentPage);
        Assert.Equal(960f, s.PageCentreX(1), 1);
        Assert.True(s.Prev.ActiveSelf);

        s.Click(s.Next);
        s.Settle();
        Assert.Equal(960f, s.PageCentreX(2), 1);
        Assert.False(s.Next.ActiveSelf);
        Assert.True(s.Close.ActiveSelf);

        // Going back from the last page must undo its special state: next returns and close
        // disappears.
        s.Click(s.Prev);
        s.Settle();
        Assert.Equal(1, s.Snap._currentPage);
        Assert.True(s.Next.ActiveSelf);
        Assert.False(s.Close.ActiveSelf);
    }

    [Fact]
    public void Gliding_past_the_ends_clamps()
    {
        using var s = new SnapScroller<SplashSnapRect>(4);

        // Assigning the property starts a glide like a button does. Out-of-range values are
        // clamped, so 9 of four pages ends on index 3 and -5 on index 0.
        s.Snap.SetCurrentPage = 9;
        s.Settle();
        Assert.Equal(3, s.Snap._currentPage);
        Assert.Equal(960f, s.PageCentreX(3), 1);
        Assert.True(s.Close.ActiveSelf);

        s.Snap.SetCurrentPage = -5;
        s.Settle();
        Assert.Equal(0, s.Snap._currentPage);
        Assert.False(s.Prev.ActiveSelf);
    }

    [Fact]
    public void Reset_hides_previous_and_close_and_counts_new_pages()
    {
        using var s = new SnapScroller<SplashSnapRect>(2);
        s.Snap.SetCurrentPage = 1;
        s.Settle();
        Assert.True(s.Close.ActiveSelf);

        // The page is added after the scroller has started, so its stored page count is out of
        // date until BtnSetPosition lays the pages out again.
        QVPlay.Engine.Ui.UiFactory.CreateRect(s.Scroll.Content!.Object, "Page2", size: new System.Numerics.Vector2(400, 400));
        s.Snap.BtnSetPosition();
        s.Settle();

        Assert.Equal(0, s.Snap._currentPage);
        Assert.False(s.Prev.ActiveSelf);
        Assert.False(s.Close.ActiveSelf);
        Assert.Equal(960f, s.PageCentreX(0), 1);
        // Index 2 exists only if the reset counted the new page; with the old count of two it
        // would be clamped to 1.
        s.Snap.SetCurrentPage = 2;
        s.Settle();
        Assert.Equal(960f, s.PageCentreX(2), 1);
    }

    /// <summary>
    /// A negative dx drags the content left, towards higher pages. The frame count sets the
    /// duration: the same 150 units are a swipe in 5 frames but a slow drag in 40.
    /// </summary>
    [Theory]
    [InlineData(-150f, 5, 1)]     // quick swipe left: next page
    [InlineData(-150f, 40, 0)]    // the same distance slowly: back to the nearest page
    [InlineData(-60f, 3, 0)]      // too short for a swipe
    [InlineData(-900f, 8, 2)]     // more than a page: the nearest page, not the neighbour
    [InlineData(-260f, 40, 1)]    // a slow drag past halfway settles on the next page
    public void Drag_ends_on_the_neighbour_or_the_nearest_page(float dx, int frames, int expected)
    {
        using var s = new SnapScroller<SplashSnapRect>(5);

        s.Swipe(dx, 0, frames);
        // Dragging must end with the release itself, before the glide has run.
        Assert.False(s.Snap.GetDragging);
        s.Settle();

        Assert.Equal(expected, s.Snap._currentPage);
        Assert.Equal(960f, s.PageCentreX(expected), 1);
    }

    /// <summary>
    /// The first page has nothing before it and the last nothing after it, so one arrow is hidden
    /// at each end and both show in the middle.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void A_pager_opened_on_a_page_shows_only_the_arrows_that_lead_somewhere(int start, bool prev, bool next)
    {
        using var s = new SnapScroller<ScrollSnapRect>(3, configure: r => r.startingPage = start);
        Assert.Equal((prev, next), (s.Prev.ActiveSelf, s.Next.ActiveSelf));
    }

    [Fact]
    public void Quick_swipe_right_from_the_middle_goes_back()
    {
        // The starting page is set through configure because the scroller reads it when it starts;
        // setting it afterwards would not move the view.
        using var s = new SnapScroller<ScrollSnapRect>(3, configure: r => r.startingPage = 1);
        Assert.Equal(960f, s.PageCentreX(1), 1);

        s.Swipe(150f, 0, 5);
        s.Settle();

        Assert.Equal(0, s.Snap._currentPage);
    }

    [Fact]
    public void Vertical_pages_swipe_up_to_the_next()
    {
        using var s = new SnapScroller<ScrollSnapRect>(3, horizontal: false);
        Assert.Equal(540f, s.PageCentreY(0), 1);

        // Window y grows downwards: moving the pointer up is a negative dy.
        s.Swipe(0, -150f, 5);
        s.Settle();

        Assert.Equal(1, s.Snap._currentPage);
        Assert.Equal(540f, s.PageCentreY(1), 1);
    }

    [Fact]
    public void Menu_starts_on_its_starting_page_and_leaves_the_previous_button_as_it_was()
    {
        // Page 2 has pages before it, so the previous button stays visible here, unlike on a
        // scroller that opens at page 0.
        using var s = new SnapScroller<ScrollSnapRect>(4, configure: r => r.startingPage = 2);

        Assert.Equal(2, s.Snap._currentPage);
        Assert.Equal(960f, s.PageCentreX(2), 1);
        Assert.True(s.Prev.ActiveSelf);
    }

    [Fact]
    public void Page_icons_follow_the_page()
    {
        using var s = new SnapScroller<SplashSnapRect>(3, icons: 3, sprites: true);

        Assert.Equal("on", s.Icon(0).Sprite!.Name);
        Assert.Equal(30f, s.Icon(0).Transform.RectSize.X);
        // At the start only the selected icon is drawn. The others get a sprite once they lose the
        // selection, so icon 1 still has none.
        Assert.Null(s.Icon(1).Sprite);

        s.Snap.NextScreen();
        s.Settle();

        // Leaving a page gives its icon the unselected sprite and shrinks it from 30 to 16.
        Assert.Equal("off", s.Icon(0).Sprite!.Name);
        Assert.Equal(16f, s.Icon(0).Transform.RectSize.X);
        Assert.Equal("on", s.Icon(1).Sprite!.Name);
    }

    [Fact]
    public void Icons_without_sprites_are_left_alone_without_warning()
    {
        using var s = new SnapScroller<SplashSnapRect>(4, icons: 3);
        s.Snap.NextScreen();
        s.Settle();

        Assert.Null(s.Icon(0).Sprite);
        // Three icons for four pages would be a mismatch, but without sprites there is no
        // selection to show, so the counts must not raise a warning.
        Assert.False(s.Log.Contains("Different count"));
    }

    [Fact]
    public void Icon_count_that_differs_from_the_pages_is_warned_and_not_shown()
    {
        using var s = new SnapScroller<SplashSnapRect>(4, icons: 3, sprites: true);
        s.Snap.NextScreen();
        s.Settle();

        Assert.True(s.Log.Contains("Different count of pages and selection icons - will not show page selection"));
        // A mismatch turns the whole selection display off, so no icon may carry a sprite even
        // after a page change.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Null(s.Icon(i).Sprite));
    }

    [Fact]
    public void Icon_without_image_is_warned_and_skipped()
    {
        // Removing the image in configure means the scroller meets the gap when it collects its
        // icons.
        using var s = new SnapScroller<SplashSnapRect>(3, icons: 3, sprites: true, configure: r =>
            r.pageSelectionIcons!.GetChild(1).Object.GetBehaviour<QVPlay.Engine.Ui.Image>()!.DestroySelf());

        // Two steps pass over the icon without an image: selecting and then deselecting position 1
        // must not throw or stop icon 2 from being drawn.
        s.Snap.NextScreen();
        s.Settle();
        s.Snap.NextScreen();
        s.Settle();

        Assert.True(s.Log.Contains("Page selection icon at position 1 is missing Image component"));
        Assert.Equal("off", s.Icon(0).Sprite!.Name);
        Assert.Equal("on", s.Icon(2).Sprite!.Name);
    }

    [Fact]
    public void Glide_runs_on_real_time_and_takes_over_from_the_fling()
    {
        using var s = new SnapScroller<SplashSnapRect>(3);
        // A paused game (time scale 0) must not freeze the tutorial pages.
        s.Host.Engine.Time.TimeScale = 0f;

        s.Swipe(-150f, 0, 5);
        // The scroll view's leftover velocity is cleared at release; otherwise it and the glide
        // would both move the content.
        Assert.Equal(System.Numerics.Vector2.Zero, s.Scroll.Velocity);

        // The page only ever approaches the centre: the scroll view's own fling does not carry it past.
        var distance = MathF.Abs(s.PageCentreX(1) - 960f);
        for (var i = 0; i < 120; i++)
        {
            s.Host.Frame();
            var now = MathF.Abs(s.PageCentreX(1) - 960f);
            // The distance may never grow from one frame to the next, beyond 0.01 for rounding. An
            // overshoot would show up here even if the page came to rest correctly.
            Assert.True(now <= distance + 0.01f, $"frame {i}: {now} after {distance}");
            distance = now;
        }
        Assert.Equal(1, s.Snap._currentPage);
        Assert.Equal(960f, s.PageCentreX(1), 1);
    }

    [Fact]
    public void Scroller_without_a_scroll_view_disables_itself()
    {
        using var host = new QVPlay.Engine.Headless.HeadlessHost();
        var root = QVPlay.Engine.Ui.Canvas.Create(host.Engine, "Canvas").Object;
        var snap = QVPlay.Engine.Ui.UiFactory.CreateRect(root, "NoScroll").AddBehaviour<ScrollSnapRect>();

        host.Frame();
        // Calls that arrive after the scroller has switched itself off must do nothing: no
        // exception, and the page index stays at 0.
        snap.NextScreen();
        snap.BtnSetPosition();
        host.RunFrames(3);

        Assert.False(snap.Enabled);
        Assert.Equal(0, snap._currentPage);
        Assert.True(host.Engine.Log.Contains("needs a scroll view"));
    }
}
