/*
 * Checks how Transform combines parent and child, first for scaled and rotated world positions,
 * then for rectangles anchored inside a parent rectangle.
 */
using System.Numerics;

namespace QVPlay.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_positions_compose_scale_rotation_and_translation_of_parents()
    {
        using var h = TestHosts.Headless();
        var parent = h.Engine.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector2(10, 0);
        parent.Transform.LocalScale = new Vector2(2, 2);
        parent.Transform.LocalRotation = 90;
        var child = new SceneObject("child", parent);
        // The parent's scale gives (2, 0), its 90 degree turn (0, 2) and its position (10, 2).
        child.Transform.LocalPosition = new Vector2(1, 0);
        var p = child.Transform.Position;
        Assert.Equal(10, p.X, 4);
        Assert.Equal(2, p.Y, 4);
        // Setting a world position has to undo the parent's transform: world (0, 0) is local (0,
        // 5) here.
        child.Transform.Position = new Vector2(0, 0);
        Assert.Equal(0, child.Transform.Position.X, 4);
    }

    [Fact]
    public void Rect_anchors_place_children_inside_the_parent_rectangle()
    {
        using var h = TestHosts.Headless();
        var panel = h.Engine.CreateObject("panel");
        panel.Transform.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var corner = new SceneObject("corner", panel);
        // The anchor is the panel's corner, (200, 100) from its centre; less 10 each way that is
        // (190, 90). Pivot (1, 1) puts the 20 x 20 rectangle's far corner there, so it starts at
        // (170, 70).
        corner.Transform.SetAnchored(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(20, 20), pivot: new Vector2(1, 1));
        var fill = new SceneObject("fill", panel);
        // With anchors spanning the parent, the last argument is a difference in size: 400 - 20 =
        // 380 and 200 - 20 = 180.
        fill.Transform.SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, -20));

        Assert.Equal(new Vector2(190, 90), corner.Transform.LocalPosition);
        Assert.Equal(new Vector2(380, 180), fill.Transform.RectSize);
        var r = corner.Transform.RootRect;
        Assert.Equal((170f, 70f, 20f, 20f), (r.X, r.Y, r.Width, r.Height));
    }
}
