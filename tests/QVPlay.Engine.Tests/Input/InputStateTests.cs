/*
 * Checks that mouse and touch input arriving between two frames is queued and becomes visible, in
 * order and with its own timestamps, when the next frame runs. Each test feeds events to a
 * headless host, calls Frame and reads h.Input, then runs another frame to see what is cleared and
 * what stays.
 */
using System.Numerics;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_arrive_in_order_with_their_times_on_the_next_frame()
    {
        using var h = TestHosts.Headless();
        h.MouseMove(new Vector2(5, 5), at: 0.001);
        h.MouseMove(new Vector2(8, 9), at: 0.002); // only the last point of a movement before a press is kept
        h.MouseDown(new Vector2(10, 20), at: 0.004);
        h.MouseDown(new Vector2(10, 20), at: 0.005); // a repeated press of a held button is dropped
        h.MouseUp(new Vector2(10, 20), at: 0.006);
        h.Scroll(new Vector2(10, 20), 2, at: 0.008);
        h.Frame();

        // Six calls become four events. The move takes the place and time of the press, (10, 20)
        // at 0.004, instead of (8, 9) at 0.002.
        Assert.Equal(new[]
        {
            (MouseEventKind.Move, new Vector2(10, 20), 0.004),
            (MouseEventKind.Down, new Vector2(10, 20), 0.004),
            (MouseEventKind.Up, new Vector2(10, 20), 0.006),
            (MouseEventKind.Scroll, new Vector2(10, 20), 0.008),
        }, h.Input.MouseEvents.Select(e => (e.Kind, e.Position, e.Timestamp)));
        Assert.True(h.Input.GetMouseButtonDown(MouseButton.Left) && h.Input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(h.Input.GetMouseButton(MouseButton.Left));
        Assert.Equal((new Vector2(10, 20), 2f), (h.Input.MousePosition, h.Input.ScrollDelta));

        // A frame without input clears events, button edges and scroll, but the pointer keeps its
        // position.
        h.Frame();
        Assert.Empty(h.Input.MouseEvents);
        Assert.False(h.Input.GetMouseButtonDown(MouseButton.Left) || h.Input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal((new Vector2(10, 20), 0f), (h.Input.MousePosition, h.Input.ScrollDelta));
    }

    [Fact]
    public void A_tap_between_two_frames_shows_as_began_then_ended_and_the_finger_is_gone_after()
    {
        using var h = TestHosts.Headless();
        var at = new Vector2(10, 20);
        // Put down one frame earlier, so that finger 4 is merely resting when finger 1 taps.
        h.TouchBegin(4, new Vector2(50, 50));
        h.Frame();
        h.TouchBegin(1, at, at: 0.101);
        h.TouchMove(1, at + new Vector2(2, 0), at: 0.102);
        h.TouchMove(1, at + new Vector2(3, 0), at: 0.103);
        h.TouchEnd(1, at + new Vector2(3, 0), at: 0.104);
        h.Frame();

        // The two moves merge into one with their total distance, 3, and the later time. The end
        // is at the same point, so its delta is 0.
        Assert.Equal(new[]
        {
            (1, TouchPhase.Began, 0f, 0.101),
            (1, TouchPhase.Moved, 3f, 0.103),
            (1, TouchPhase.Ended, 0f, 0.104),
            (4, TouchPhase.Stationary, 0f, 0.0),
        }, h.Input.Touches.Select(t => (t.FingerId, t.Phase, t.DeltaPosition.X, t.Timestamp)));
        h.Frame();
        Assert.Equal(4, Assert.Single(h.Input.Touches).FingerId);
    }
}
