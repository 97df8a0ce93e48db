/*
 * Checks how a point is matched to box colliders, both through the static Physics2D queries and
 * through the camera's screen mapping. Key builds a sprite with a collider of a chosen size, and
 * the tests then query points whose expected hits follow from the edges. Nothing here runs a
 * frame, so the queries must answer from the current transforms.
 */
using System.Numerics;
using QVPlay.Engine.World;

namespace QVPlay.Engine.Tests.World;

public class PointTestTests
{
    static BoxCollider2D Key(WorldScene w, string name, float x, float width, float height, int order)
    {
        var r = w.AddSprite(name, new Vector2(x, 0), order: order);
        var box = r.Object.AddBehaviour<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        return box;
    }

    [Fact]
    public void Point_under_a_screen_position_picks_the_topmost_collider()
    {
        using var w = new WorldScene(1440, 1080, 7.2f); // 75 px per unit
        var black = Key(w, "Black_2", 0.2f, 0.2f, 1f, order: 1); // made first, drawn above
        var white = Key(w, "White_1", 0f, 0.4f, 2f, order: 0);
        var other = Key(w, "White_3", 0.37f, 0.4f, 2f, order: 0);

        var onBlack = w.Camera.WorldToScreenPoint(new Vector2(0.2f, 0.2f));
        Assert.Same(black, Physics2D.OverlapScreenPoint(onBlack));
        var all = new List<Collider2D>();
        // Black spans x 0.1 to 0.3, white -0.2 to 0.2 and White_3 0.17 to 0.57, so x = 0.19 lies
        // in the narrow strip all three share.
        Assert.Equal(3, Physics2D.OverlapPointAll(new Vector2(0.19f, 0.2f), all));
        Assert.Equal(new[] { black, other, white }, all); // where all three overlap: order first, then the newest

        Assert.Same(white, Physics2D.OverlapPoint(new Vector2(0f, -0.8f))); // below the black key
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, 0f)));

        black.Object.SetActive(false);
        Assert.Same(white, Physics2D.OverlapScreenPoint(w.Camera.WorldToScreenPoint(new Vector2(0.1f, 0.2f))));
    }

    [Fact]
    public void Offset_and_scale_move_the_shape()
    {
        using var w = new WorldScene();
        var box = Key(w, "pad", 2f, 1f, 1f, order: 0);
        box.Offset = new Vector2(0, 1);
        box.Transform.LocalScale = new Vector2(2, 2);

        // Scale applies to the offset as well as the size: the centre moves to (2, 0 + 1 × 2) and
        // the box covers 1 to 3 on both axes, leaving the object's own position outside.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(2.9f, 2.9f)));
        Assert.Equal(new Drawing.RectF(1, 1, 2, 2), box.Bounds);
    }
}
