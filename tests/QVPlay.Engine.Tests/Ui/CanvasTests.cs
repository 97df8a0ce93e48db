/*
 * Checks where canvas children land in the window and in what order they are drawn. The tests
 * build a UiScene, add elements through UiFactory, run a frame and then read the host's draw
 * output, so layout changes must come before Ui.Host.Frame(). Element positions are canvas units
 * with y up, while the expected rectangles are window pixels with y down. AssertRect does the
 * comparing here and in the image and text tests.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class CanvasTests
{
    // A centred 200 x 100 box at (100, 50) and a 100 x 100 box 10 units in from the top-right corner.
    [Theory]
    [InlineData(1920, 1080, 960, 440, 200, 100, 1810, 10, 100)]
    [InlineData(1280, 720, 640, 293.333f, 133.333f, 66.667f, 1206.667f, 6.667f, 66.667f)]
    [InlineData(1440, 1080, 720, 465, 150, 75, 1357.5f, 7.5f, 75)]
    [InlineData(2560, 1080, 1280, 440, 200, 100, 2450, 10, 100)]
    public void Anchored_rectangles_land_on_the_expected_pixels(int w, int h,
        float cx, float cy, float cw, float ch, float tx, float ty, float ts)
    {
        // The rows fit a scale equal to the smaller of w / 1920 and h / 1080. At 1440 x 1080 that
        // is min(0.75, 1) = 0.75: the box's middle is at (720 + 75, 540 - 37.5), so its top-left
        // is (720, 465).
        using var ui = new UiScene(w, h);
        var centred = UiFactory.CreateImage(ui.Root, "centred", new Vector2(100, 50), new Vector2(200, 100));
        var corner = UiFactory.CreateImage(ui.Root, "corner");
        // Anchors and pivot at (1, 1) tie the box's top-right corner to the canvas's, so moving
        // inwards takes negative offsets.
        corner.Transform.SetRect(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 100));
        var full = UiFactory.CreateStretched(ui.Root, "full").AddBehaviour<Image>();
        ui.Host.Frame();

        AssertRect(new RectF(cx, cy, cw, ch), ui.DrawnSprite(centred.Object));
        AssertRect(new RectF(tx, ty, ts, ts), ui.DrawnSprite(corner.Object));
        AssertRect(new RectF(0, 0, w, h), ui.DrawnSprite(full.Object));
    }

    [Fact]
    public void Children_draw_after_parents_in_hierarchy_order_and_nested_rects_follow_their_parent()
    {
        using var ui = new UiScene();
        var panel = UiFactory.CreatePanel(ui.Root, "panel", new Vector2(-400, 0), new Vector2(400, 400));
        var child = UiFactory.CreateImage(panel.Object, "child");
        // Anchors and pivot at (0, 0) measure from the panel's bottom-left. The child's bottom
        // edge is at pixel 740 - 10 = 730 and its top, 50 higher, at 680.
        child.Transform.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
        var sibling = UiFactory.CreateImage(ui.Root, "sibling");
        ui.Host.Frame();

        var order = ui.Host.VisibleSprites().Select(s => s.Owner!.Name).ToList();
        Assert.Equal(new[] { "panel", "child", "sibling" }, order);
        // Bottom-left of the panel is (-600, -200) in canvas units: pixels (360, 740); the child sits 10 units in.
        AssertRect(new RectF(370, 680, 50, 50), ui.DrawnSprite(child.Object));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_and_zero_hides_the_subtree()
    {
        using var ui = new UiScene();
        var outer = UiFactory.CreatePanel(ui.Root, "outer", color: new Color(1, 1, 1, 0.8f));
        outer.Object.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFactory.CreateRect(outer.Object, "inner");
        var innerGroup = inner.AddBehaviour<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var text = UiFactory.CreateText(inner, "label", "hello");
        ui.Host.Frame();

        // The panel's own alpha counts as well: 0.8 x 0.5 = 0.4. The label sits under both groups,
        // hence 0.5 x 0.5 = 0.25.
        Assert.Equal(0.4f, ui.Host.VisibleSprites().Single(s => s.Owner == outer.Object).Color.A, 3);
        var drawn = ui.Host.VisibleTexts().Single();
        Assert.Equal(0.25f, drawn.Color.A, 3);
        // The fade reaches the text's spans too, which carry their own colours to the draw list.
        Assert.Equal(0.25f, text.Spans[0].Color.A, 3);

        innerGroup.Alpha = 0;
        ui.Host.Frame();
        Assert.False(ui.Host.IsTextVisible("hello"));
    }

    [Fact]
    public void A_rect_mask_clips_its_children_and_sort_order_puts_canvases_on_top()
    {
        using var ui = new UiScene();
        var top = Canvas.Create(ui.Host.Engine, "Top", sortOrder: 5);
        var topImage = UiFactory.CreateImage(top.Object, "over");
        var view = UiFactory.CreateScrollView(ui.Root, "view", size: new Vector2(400, 300), contentSize: new Vector2(400, 1000));
        var inside = UiFactory.CreateImage(view.Content!.Object, "inside");
        inside.Transform.SetRect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));
        var outside = UiFactory.CreateImage(view.Content!.Object, "outside");
        // Starts 600 units below the top of the content while the view shows 300, so it lies
        // wholly outside the mask and must give no draw item.
        outside.Transform.SetRect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -600), new Vector2(100, 100));
        ui.Host.Frame();

        var items = ui.Host.DrawList.Items.ToArray();
        var push = Array.FindIndex(items, i => i.Kind == DrawKind.PushClip);
        var pop = Array.FindIndex(items, i => i.Kind == DrawKind.PopClip);
        var insideAt = Array.FindIndex(items, i => i.Owner == inside.Object);
        // FindIndex gives -1 for a missing item; with push at least 0, the chain of comparisons
        // fails if either of the others is absent.
        Assert.True(push >= 0 && push < insideAt && insideAt < pop);
        AssertRect(new RectF(760, 390, 400, 300), items[push].Dest);
        Assert.DoesNotContain(items, i => i.Owner == outside.Object);
        // The "Top" canvas was filled before the scroll view was made, so its image can come last
        // only through its sort order.
        Assert.Equal(topImage.Object, items.Last(i => i.Kind == DrawKind.Sprite).Owner);
    }

    /// <summary>
    /// Takes a nullable rectangle so that an element that was not drawn fails the test. The 0.01
    /// tolerance covers expected values rounded to three decimals, such as 293.333.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF? actual)
    {
        Assert.NotNull(actual);
        var a = actual.Value;
        Assert.True(Near(expected.X, a.X) && Near(expected.Y, a.Y) && Near(expected.Width, a.Width) && Near(expected.Height, a.Height),
            $"expected {expected}, got {a}");
        static bool Near(float x, float y) => MathF.Abs(x - y) < 0.01f;
    }
}
