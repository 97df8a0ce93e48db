/*
 * Checks which object the event system hits and what pointer callbacks follow for mouse and touch.
 * Input is queued on the host and handled when a frame runs, so the number of frames between a
 * press and its release is part of what is tested. Raycast is asked directly for the hit rules;
 * the other tests watch button listeners, button state or a PointerProbe that logs callbacks in
 * order of arrival.
 */
using System.Numerics;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class EventSystemTests
{
    [Theory]
    [InlineData("top", "top")]
    [InlineData("inactive", "bottom")]
    [InlineData("not a raycast target", "bottom")]
    [InlineData("disabled graphic", "bottom")]
    [InlineData("group lets rays through", "bottom")]
    [InlineData("clipped by a mask", "bottom")]
    [InlineData("higher canvas", "other canvas")]
    public void Hit_testing_picks_the_topmost_target_that_may_be_hit(string variant, string expected)
    {
        // Bottom, holder and top are all centred on pixel (960, 540), the point that is tested.
        // The holder has no graphic of its own, so when "top" drops out the hit falls through to
        // "bottom".
        using var ui = new UiScene();
        UiFactory.CreateImage(ui.Root, "bottom", size: new Vector2(400, 400));
        var holder = UiFactory.CreateRect(ui.Root, "holder", size: new Vector2(400, 400));
        var top = UiFactory.CreateImage(holder, "top", size: new Vector2(200, 200));
        switch (variant)
        {
            case "inactive": top.Object.SetActive(false); break;
            case "not a raycast target": top.RaycastTarget = false; break;
            case "disabled graphic": top.Enabled = false; break;
            // Set on the parent, so it has to reach "top" through the hierarchy.
            case "group lets rays through": holder.AddBehaviour<CanvasGroup>().BlocksRaycasts = false; break;
            case "clipped by a mask":
                // The holder becomes a 50-unit mask around x = 960 + 300 = 1260, and "top" moves
                // back by 300 to stay over the tested point. It still covers that point, but the
                // mask does not.
                holder.Transform.SetSize(new Vector2(50, 50));
                holder.Transform.AnchoredPosition = new Vector2(300, 0);
                holder.AddBehaviour<RectMask>();
                top.Transform.AnchoredPosition = new Vector2(-300, 0);
                break;
            case "higher canvas":
                // Made later but sorted lower, then one made earlier sorted higher wins.
                var other = Canvas.Create(ui.Host.Engine, "Other", sortOrder: 1);
                UiFactory.CreateImage(other.Object, "other canvas", size: new Vector2(100, 100));
                Canvas.Create(ui.Host.Engine, "Lower", sortOrder: -1).Object.AddBehaviour<Image>();
                break;
        }
        ui.Host.Frame();
        // A miss gives null, which fails the comparison with the expected name.
        Assert.Equal(expected, ui.Events.Raycast(new Vector2(960, 540))?.Name);
    }

    [Fact]
    public void Clicks_bubble_to_the_nearest_handler_and_respect_interactable()
    {
        using var ui = new UiScene();
        var clicks = 0;
        // The throwing listener is registered before the counting one, so a count of 1 proves that
        // the exception did not end the round of listeners.
        var button = UiFactory.CreateButton(ui.Root, "ok", "OK", onClick: () => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Frame();

        using (ui.Host.ExpectErrors("boom")) ui.Host.ClickText("OK"); // the label passes the click to the button; a failing listener does not stop the next
        Assert.Equal(1, clicks);
        Assert.True(ui.Host.Engine.Log.Contains("boom"));

        // Released elsewhere: no click.
        ui.Host.MouseDown(ui.Centre(button.Object));
        ui.Host.Frame();
        ui.Host.MouseUp(new Vector2(10, 10));
        ui.Host.Frame();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Click(button.Object);
        // Switched back on before the canvas group is switched off, so that the last click is
        // stopped by the group alone.
        button.Interactable = true;
        ui.Root.AddBehaviour<CanvasGroup>().Interactable = false;
        ui.Click(button.Object);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_events_arrive_in_order_with_positions_in_pixels_and_canvas_units()
    {
        using var ui = new UiScene(1280, 720);
        // 300 units are 200 pixels at this window size, so the target spans x 540 to 740. The drag
        // ends at 700, still on it, which is why a click arrives along with the drag callbacks.
        var target = UiFactory.CreateImage(ui.Root, "target", size: new Vector2(300, 300));
        var probe = target.Object.AddBehaviour<PointerProbe>();
        // Two handlers of the same kind on one object must both be called, in the same order.
        var second = target.Object.AddBehaviour<PointerProbe>();
        ui.Host.Frame();

        ui.Host.MouseMove(new Vector2(640, 360));
        ui.Host.Frame();
        ui.Host.Drag(new Vector2(640, 360), new Vector2(700, 360), steps: 3);
        // Leaving the target after the release gives the closing "exit".
        ui.Host.MouseMove(new Vector2(5, 5));
        ui.Host.Frame();

        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "drag", "up", "click", "end", "exit" }, probe.Events);
        Assert.Equal(probe.Events, second.Events);
        Assert.Equal(new Vector2(640, 360), probe.Press);
        Assert.Equal(target.Object, probe.Pressed);
        // 20 pixels right at 2/3 pixel per unit is 30 units right.
        Assert.Equal(30f, probe.LastCanvasDelta.X, 3);
        // Canvas positions count from the centre of the canvas: (700 - 640) / (2/3) = 90.
        Assert.Equal(new Vector2(90, 0), probe.LastCanvasPosition);
    }

    [Fact]
    public void Touches_press_click_and_leave()
    {
        using var ui = new UiScene();
        var clicks = 0;
        var button = UiFactory.CreateButton(ui.Root, "tap", "Tap", onClick: () => clicks++);
        ui.Host.Frame();
        // With no mouse present, press and hover can come from the touch alone.
        ui.Host.Input.MousePresent = false;
        var at = ui.Centre(button.Object);
        ui.Host.TouchBegin(3, at);
        ui.Host.Frame();
        Assert.True(button.IsPressed);
        ui.Host.TouchEnd(3, at);
        ui.Host.Frame();
        Assert.Equal(1, clicks);
        // A lifted finger is no longer over anything, so the hover must end with the touch.
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void A_click_or_a_tap_whose_press_and_release_fall_between_two_frames_clicks()
    {
        using var ui = new UiScene();
        var clicks = 0;
        var button = UiFactory.CreateButton(ui.Root, "ok", "OK", onClick: () => clicks++);
        var probe = button.Object.AddBehaviour<PointerProbe>();
        ui.Host.Frame();
        var at = ui.Centre(button.Object);

        // Both edges fall into one frame. Code that looked just at the button's state at the end
        // of a frame would see "up" and lose the click; the log shows that the full sequence is
        // still delivered.
        ui.Host.QuickClick(at);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Events);
        Assert.False(button.IsPressed);

        ui.Host.Input.MousePresent = false;
        ui.Host.TouchBegin(2, at);
        // Ends the touch before a frame has seen it begin; the single Frame call below has to
        // handle both.
        ui.Host.TouchEnd(2, at);
        ui.Host.Frame();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Logs a short word per callback and keeps some event data for the asserts. Press is taken on
    /// the way down and Pressed at the click, while the two Last values are overwritten by each
    /// drag step and so hold the final one.
    /// </summary>
    sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public Vector2 Press { get; private set; }
        public SceneObject? Pressed { get; private set; }
        public Vector2 LastCanvasDelta { get; private set; }
        public Vector2 LastCanvasPosition { get; private set; }

        public void OnPointerDown(PointerEventData e)
        {
            Events.Add("down");
            Press = e.PressPosition;
        }

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e)
        {
            Events.Add("click");
            Pressed = e.PointerPress;
        }

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            LastCanvasDelta = e.CanvasDelta;
            LastCanvasPosition = e.CanvasPosition;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
