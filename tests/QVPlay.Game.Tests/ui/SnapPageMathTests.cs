/*
 * Tests the pure arithmetic behind the paged scrollers, without a host or scene. It covers page
 * layout, clamping, the choice of the nearest page, the decision at the end of a drag and the
 * glide towards the target. Positions come in two kinds: where a page sits inside the container,
 * and where the container must move to show that page, which is the negated value.
 */
using System.Numerics;

namespace QVPlay.Game.Tests.Ui;

public class SnapPageMathTests
{
    [Fact]
    public void Horizontal_pages_sit_side_by_side_and_the_container_position_shows_each()
    {
        // The fraction of the width is dropped: 1000.7 gives pages of 1000, a container of 3 *
        // 1000 and a start position of half that.
        var l = SnapPageMath.PagePositions(3, horizontal: true, 1000.7f, 500f);

        Assert.Equal(new Vector2(3000, 0), l.ContainerSize);
        Assert.Equal(new Vector2(1500, 0), l.ContainerPosition);
        Assert.Equal(new[] { new Vector2(-1000, 0), Vector2.Zero, new Vector2(1000, 0) }, l.PageLocalPositions);
        Assert.Equal(new[] { new Vector2(1000, 0), Vector2.Zero, new Vector2(-1000, 0) }, l.PagePositions);
        Assert.Equal(1000, l.PageExtent);
    }

    [Fact]
    public void Vertical_pages_run_downwards()
    {
        // An odd height shows the integer halving: half of 601 counts as 300, so the first page
        // sits at 601 - 300 = 301 and the next 601 lower at -300.
        var l = SnapPageMath.PagePositions(2, horizontal: false, 800f, 601f);

        Assert.Equal(new Vector2(0, 1202), l.ContainerSize);
        Assert.Equal(new Vector2(0, 601), l.ContainerPosition);
        Assert.Equal(new[] { new Vector2(0, 301), new Vector2(0, -300) }, l.PageLocalPositions);
        Assert.Equal(601, l.PageExtent);
    }

    /// <summary>
    /// With no pages the upper bound count - 1 wins over zero, so the result is -1 and not a usable
    /// index.
    /// </summary>
    [Theory]
    [InlineData(-3, 4, 0)]
    [InlineData(2, 4, 2)]
    [InlineData(9, 4, 3)]
    [InlineData(0, 0, -1)]
    public void Pages_clamp(int page, int count, int expected) => Assert.Equal(expected, SnapPageMath.ClampPage(page, count));

    [Theory]
    [InlineData(900, 0)]
    [InlineData(500, 0)]     // halfway: the lower page wins
    [InlineData(499, 1)]
    [InlineData(-2000, 2)]
    public void Nearest_page(float x, int expected)
    {
        var pages = new[] { new Vector2(1000, 0), Vector2.Zero, new Vector2(-1000, 0) };
        Assert.Equal(expected, SnapPageMath.NearestPage(pages, new Vector2(x, 0), currentPage: 1));
    }

    [Fact]
    public void Nearest_page_without_pages_is_the_current_one() =>
        Assert.Equal(4, SnapPageMath.NearestPage(Array.Empty<Vector2>(), Vector2.Zero, 4));

    /// <summary>
    /// The distance is start minus current, so a positive d means the pointer moved left. Nearest
    /// is set to 9, far from the neighbours 1 and 3, to show which rule decided.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.2f, 3)]     // quick swipe left: next page
    [InlineData(-150f, 0.2f, 1)]    // quick swipe right: previous page
    [InlineData(100f, 0.2f, 9)]     // exactly the minimum distance is no quick swipe
    [InlineData(101f, 0.2f, 3)]
    [InlineData(1000f, 0.2f, 9)]    // a whole page or more: nearest page
    [InlineData(999f, 0.2f, 3)]
    [InlineData(150f, 0.3f, 9)]     // too slow
    public void Drag_end_decides_between_neighbour_and_nearest(float d, float seconds, int expected)
    {
        var start = new Vector2(0, 0);
        var current = new Vector2(-d, 0);
        Assert.Equal(expected, SnapPageMath.DragEndTarget(true, start, current, seconds, 0.3f, 100, 1000, currentPage: 2, nearestPage: 9));
    }

    /// <summary>
    /// On the vertical axis the sign is reversed: a rising y leads to the next page.
    /// </summary>
    [Fact]
    public void Vertical_swipe_up_goes_to_the_next_page() =>
        Assert.Equal(3, SnapPageMath.DragEndTarget(false, Vector2.Zero, new Vector2(0, 200), 0.1f, 0.3f, 100, 1000, 2, 9));

    [Fact]
    public void Glide_approaches_then_snaps_exactly()
    {
        var p = Vector2.Zero;
        var target = new Vector2(100, 0);

        // The step covers rate * time = 10 * 0.05 = half of the remaining way, so 100 becomes 50,
        // then 25, until the rest is small enough to snap.
        Assert.False(SnapPageMath.GlideStep(ref p, target, 10f, 0.05f));
        Assert.Equal(50f, p.X, 3);

        var frames = 1;
        while (!SnapPageMath.GlideStep(ref p, target, 10f, 0.05f)) frames++;
        Assert.Equal(target, p);
        Assert.InRange(frames, 5, 10);

        // Here rate * time is 10, far above 1. The step must stop at the target and not overshoot
        // it.
        var q = Vector2.Zero;
        Assert.True(SnapPageMath.GlideStep(ref q, target, 10f, 1f));
        Assert.Equal(target, q);
    }
}
