/*
 * Checks dragging, gliding, limits and scrollbar coupling of a ScrollRect. Strip builds a
 * horizontal view with a button in its content, and the tests move the pointer over it frame by
 * frame, then read the content's anchored position. Velocity and spring-back play out over frames,
 * so the tests run more of them after the release. Inertia is switched off where the drag distance
 * itself is measured.
 */
using System.Numerics;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class ScrollRectTests
{
    /// <summary>Stands in for a paged scroller sitting on the scroll view's object.</summary>
    sealed class DragListener : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// The view covers x 560 to 1360 and y 340 to 740. Its 2000-unit content in 800 units of view
    /// can move from 0 to 800 - 2000 = -1200. The caller owns the returned scene and has to dispose
    /// it.
    /// </summary>
    static (UiScene Ui, ScrollRect Scroll) Strip(MovementType movement)
    {
        var ui = new UiScene();
        var scroll = UiFactory.CreateScrollView(ui.Root, "strip", size: new Vector2(800, 400), contentSize: new Vector2(2000, 400), vertical: false);
        scroll.MovementType = movement;
        var button = UiFactory.CreateButton(scroll.Content!.Object, "item", "Item");
        button.Transform.SetRect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(300, 300));
        ui.Host.Frame();
        return (ui, scroll);
    }

    [Fact]
    public void Drag_notifications_reach_other_behaviours_on_the_object_and_a_drag_over_a_button_is_not_a_click()
    {
        var (ui, scroll) = Strip(MovementType.Elastic);
        using var _ = ui;
        var listener = scroll.Object.AddBehaviour<DragListener>();
        scroll.Inertia = false;
        var clicks = 0;
        scroll.Content!.Object.Find("item")!.GetBehaviour<Button>()!.OnClick.AddListener(() => clicks++);

        // Starts and ends on the button, which covers x 560 to 860. Without the drag taking over,
        // the release would count as a click.
        ui.Host.Drag(new Vector2(700, 540), new Vector2(600, 540), steps: 5);
        Assert.Equal("begin", listener.Events[0]);
        Assert.Equal("end", listener.Events[^1]);
        Assert.Equal(5, listener.Events.Count(e => e == "drag"));
        Assert.Equal(0, clicks);
        Assert.Equal(-100f, scroll.Content.AnchoredPosition.X, 1);
        // The strip was made with vertical scrolling off.
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_fling_keeps_gliding_and_slows_down_until_it_stops()
    {
        var (ui, scroll) = Strip(MovementType.Elastic);
        using var _ = ui;
        ui.Host.Drag(new Vector2(1200, 540), new Vector2(1000, 540), steps: 10); // 20 units a frame: 1200 units a second
        var released = scroll.Content!.AnchoredPosition.X;
        // The range is wide below 1200, so the speed need not equal that of the last drag step
        // exactly.
        Assert.InRange(scroll.Velocity.X, -1250f, -700f);

        ui.Host.RunFrames(10);
        // Some 200 units are already scrolled and 20 more frames at 20 units add at most 400, so
        // the content stays clear of the limit at -1200 and no spring-back disturbs the glide.
        Assert.True(scroll.Content.AnchoredPosition.X < released - 50);
        var speed = MathF.Abs(scroll.Velocity.X);
        ui.Host.RunFrames(10);
        Assert.True(MathF.Abs(scroll.Velocity.X) < speed);

        // Code can stop it, as a pager does when it takes over.
        scroll.Velocity = Vector2.Zero;
        var stopped = scroll.Content.AnchoredPosition.X;
        ui.Host.RunFrames(5);
        Assert.Equal(stopped, scroll.Content.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(MovementType.Clamped, 500, 0)]
    [InlineData(MovementType.Clamped, -3000, -1200)]
    [InlineData(MovementType.Elastic, 500, 0)]
    [InlineData(MovementType.Elastic, -3000, -1200)]
    public void Content_ends_inside_its_limits(MovementType movement, float dragBy, float expected)
    {
        var (ui, scroll) = Strip(movement);
        using var _ = ui;
        scroll.Inertia = false;
        // The start leaves room for the move to begin inside the view; the longer drag then runs
        // on past the window's left edge.
        var from = new Vector2(dragBy > 0 ? 600 : 1300, 540);
        ui.Host.MouseDown(from);
        ui.Host.Frame();
        for (var i = 1; i <= 20; i++)
        {
            ui.Host.MouseMove(from + new Vector2(dragBy * i / 20, 0));
            ui.Host.Frame();
            // Clamped content must hold its limits at every step, not just after the release.
            // Dragging by -3000 moves 150 a step and reaches -1200 at the eighth.
            if (movement == MovementType.Clamped)
                Assert.InRange(scroll.Content!.AnchoredPosition.X, -1200.01f, 0.01f);
        }
        if (movement == MovementType.Elastic) // stretched past the edge, but by less than the pointer moved
            Assert.InRange(MathF.Abs(scroll.Content!.AnchoredPosition.X - expected), 1f, MathF.Abs(dragBy) - 1);
        ui.Host.MouseUp(from + new Vector2(dragBy, 0));
        // With inertia off, what still moves the elastic content is its return to the limit, and
        // 60 frames must bring it within half a unit.
        ui.Host.RunFrames(60);
        Assert.Equal(expected, scroll.Content!.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void Normalized_position_and_the_scrollbar_follow_the_content()
    {
        using var ui = new UiScene();
        var scroll = UiFactory.CreateScrollView(ui.Root, "list", size: new Vector2(400, 500), contentSize: new Vector2(400, 1500), horizontal: false);
        var bar = UiFactory.AddScrollbar(scroll);
        var changes = 0;
        scroll.OnValueChanged.AddListener(_ => changes++);
        ui.Host.Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3); // top shown
        // The bar's size is the visible share of the content: 500 / 1500.
        Assert.Equal(1f / 3, bar.Size, 3);

        scroll.VerticalNormalizedPosition = 0;
        ui.Host.Frame();
        // The normalized position runs from 1 at the top to 0 at the bottom, and the content can
        // travel 1500 - 500 = 1000 units.
        Assert.Equal(1000f, scroll.Content!.AnchoredPosition.Y, 1);
        Assert.Equal(0f, bar.Value, 3);
        Assert.True(changes > 0);

        bar.Value = 0.5f; // dragging the bar moves the content
        Assert.Equal(500f, scroll.Content.AnchoredPosition.Y, 1);

        // The pointer is placed over the view so that the wheel has something to scroll.
        ui.Host.MouseMove(ui.Centre(scroll.Object));
        ui.Host.Input.QueueScroll(1); // wheel away from the user: up the list
        ui.Host.Frame();
        // One wheel step moves the content by 60 units: 500 - 60 = 440.
        Assert.Equal(440f, scroll.Content.AnchoredPosition.Y, 1);
    }
}
