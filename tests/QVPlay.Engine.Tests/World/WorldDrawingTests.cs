/*
 * Checks how world sprites become items in the draw list: their pixel position, order, culling,
 * slicing and transforms. Each test sets up a WorldScene, calls Sprites() to run a frame, and
 * compares the visible rectangles or the raw draw items with values worked out by hand. World y
 * points up and screen y points down, so heights are subtracted from the middle of the window. The
 * default scene shows 100 pixels per unit with the world origin at pixel (960, 540).
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Engine.Tests.World;

public class WorldDrawingTests
{
    [Theory]
    // 16:9 at ortho 5.4 shows 19.2 × 10.8 units: 100 px per unit. 4:3 at ortho 7.2 shows 19.2 × 14.4: 75 px per unit.
    [InlineData(1920, 1080, 5.4f, 0f, 0f, 100f)]
    [InlineData(1440, 1080, 7.2f, 0f, 0f, 75f)]
    [InlineData(1920, 1080, 5.4f, 3f, -2f, 100f)]
    [InlineData(1024, 768, 7.2f, 3f, -2f, 768f / 14.4f)]
    public void Sprites_land_at_camera_pixels(int width, int height, float ortho, float camX, float camY, float pxPerUnit)
    {
        using var w = new WorldScene(width, height, ortho);
        w.Camera.Transform.LocalPosition = new Vector2(camX, camY);
        w.AddSprite("note", new Vector2(camX + 1f, camY + 1f), pixels: 100);
        // AddSprite gives a centred square sprite, which is replaced here by a 50 × 100 one with
        // its pivot at the bottom-left. At 9.6 units left of the camera it starts exactly at the
        // window's left edge.
        w.AddSprite("corner", new Vector2(camX - 9.6f, camY), pixels: 100).Sprite = WorldScene.MakeSprite("corner", 50, 100, pivot: Vector2.Zero);

        var drawn = w.Sprites();

        var note = drawn.Single(s => s.Texture == "note").Rect;
        // A 100-pixel sprite is one unit wide, so its centre is one unit right of and above the
        // middle, and half its size is taken off to reach the corner. At 1920 × 1080 that gives
        // 960 + 100 - 50 = 1010 and 540 - 100 - 50 = 390.
        Assert.Equal(width / 2f + pxPerUnit - pxPerUnit / 2, note.X, 2);
        Assert.Equal(height / 2f - pxPerUnit - pxPerUnit / 2, note.Y, 2);
        Assert.Equal(pxPerUnit, note.Width, 2);
        Assert.Equal(pxPerUnit, note.Height, 2);
        // Pivot at the bottom-left: the sprite rises from the camera's height at the left edge of a 16:9 layout.
        var corner = drawn.Single(s => s.Texture == "corner").Rect;
        Assert.Equal(width / 2f - 9.6f * pxPerUnit, corner.X, 2);
        Assert.Equal(height / 2f - pxPerUnit, corner.Y, 2);
        Assert.Equal(pxPerUnit / 2, corner.Width, 2);
    }

    [Fact]
    public void Screen_and_world_points_round_trip()
    {
        using var w = new WorldScene(1024, 768, 7.2f);
        w.Camera.Transform.LocalPosition = new Vector2(-2.5f, 4f);

        Assert.Equal(new Vector2(512, 384), w.Camera.WorldToScreenPoint(new Vector2(-2.5f, 4f)));
        var topLeft = w.Camera.ScreenToWorldPoint(Vector2.Zero);
        // Half the view is 7.2 units high and 7.2 × 1024 / 768 = 9.6 wide; the top edge lies at a
        // larger world y than the camera.
        Assert.Equal(-2.5f - 9.6f, topLeft.X, 3);
        Assert.Equal(4f + 7.2f, topLeft.Y, 3);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1023, 767), new Vector2(100.5f, 600.25f) })
        {
            var back = w.Camera.WorldToScreenPoint(w.Camera.ScreenToWorldPoint(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        Assert.Same(w.Camera, Camera.Main);
    }

    [Fact]
    public void Sorting_order_then_creation_order_and_culling()
    {
        using var w = new WorldScene();
        w.AddSprite("a", Vector2.Zero, order: 5);
        var b = w.AddSprite("b", Vector2.Zero, order: -1);
        w.AddSprite("c", Vector2.Zero, order: 5);
        // At x = 12 its left edge is 11.5, past the view's right edge at 9.6.
        w.AddSprite("offscreen", new Vector2(12f, 0f));
        w.AddSprite("hidden", Vector2.Zero).Object.SetActive(false);
        w.AddSprite("disabled", Vector2.Zero).Enabled = false;

        Assert.Equal(new[] { "b", "a", "c" }, w.Sprites().Select(s => s.Texture));
        // Looks in the raw draw list as well, so that a sprite merely filtered out of the visible
        // list would not pass as culled.
        Assert.DoesNotContain(w.Host.DrawList.Items.ToArray(), i => i.Texture?.Name == "offscreen");

        // The order is read again for the next frame, so b moves from first to last without being
        // created anew.
        b.SortingOrder = 9;
        Assert.Equal(new[] { "a", "c", "b" }, w.Sprites().Select(s => s.Texture));
    }

    [Fact]
    public void Background_colour_fills_the_window_below_the_world()
    {
        using var w = new WorldScene(800, 600);
        w.Camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
        w.AddSprite("note", Vector2.Zero);

        var drawn = w.Sprites();

        // The fill comes first in the list, so that sprites are painted over it.
        Assert.Equal(new RectF(0, 0, 800, 600), drawn[0].Rect);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), drawn[0].Color);
        Assert.Equal("note", drawn[1].Texture);
    }

    [Fact]
    public void Sliced_body_keeps_its_borders_and_fills_its_size()
    {
        using var w = new WorldScene();
        var body = w.AddSprite("body", Vector2.Zero);
        body.Sprite = WorldScene.MakeSprite("body", 30, 30, pivot: new Vector2(0.5f, 0f), border: new Vector4(10, 10, 10, 10));
        body.DrawMode = SpriteDrawMode.Sliced;
        // At 100 pixels per unit the body is 50 × 300 pixels. With the pivot at the middle of its
        // bottom edge, on pixel (960, 540), it spans x 935 to 985 and y 240 to 540.
        body.Size = new Vector2(0.5f, 3f);

        var pieces = w.Sprites().Where(s => s.Texture == "body").Select(s => s.Rect).ToList();

        Assert.Equal(9, pieces.Count);
        Assert.Equal(935f, pieces.Min(r => r.X), 2);
        Assert.Equal(960f + 25f, pieces.Max(r => r.XMax), 2);
        Assert.Equal(540f - 300f, pieces.Min(r => r.Y), 2);
        Assert.Equal(540f, pieces.Max(r => r.YMax), 2);
        Assert.Equal(new RectF(935, 240, 10, 10), pieces[0]); // top-left corner at its texel size
        var items = w.Host.DrawList.Items.ToArray().Where(i => i.Texture?.Name == "body").ToArray();
        Assert.Equal(new RectF(0, 0, 10, 10), items[0].Source);
        // The fifth of the nine pieces is the centre: 30 texels less a border of 10 on both sides
        // leaves 10 × 10 to be stretched.
        Assert.Equal(new RectF(10, 10, 10, 10), items[4].Source);

        body.Size = new Vector2(0.31f, 0f); // a plain note's body has no height
        // A height of zero must give no pieces at all, not even the fixed-size corners.
        Assert.DoesNotContain(w.Sprites(), s => s.Texture == "body");
    }

    [Fact]
    public void Parent_scale_rotation_and_flip_reach_the_draw_item()
    {
        using var w = new WorldScene();
        var parent = w.Engine.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector2(1, 0);
        parent.Transform.LocalScale = new Vector2(2, 2);
        parent.Transform.LocalRotation = 90f;
        var child = w.AddSprite("child", new Vector2(0.5f, 0), parent: parent);
        child.Sprite = WorldScene.MakeSprite("child", 100, 50, pivot: new Vector2(0, 0.5f));
        child.FlipX = true;

        // Called for the frame it runs; the result is ignored because rotation, origin and source
        // are read from the draw item itself.
        w.Sprites();
        var item = w.Host.DrawList.Items.ToArray().Single(i => i.Texture?.Name == "child");

        // The child sits 0.5 × 2 units above the parent after the quarter turn: world (1, 1) = pixel (1060, 440).
        Assert.Equal(new Vector2(1060, 440), item.Dest.Min + item.Origin);
        // The 100 × 50 sprite is doubled by the parent's scale. Dest keeps the unrotated size, and
        // the turn is carried by Rotation around Origin.
        Assert.Equal(200f, item.Dest.Width, 3);
        Assert.Equal(100f, item.Dest.Height, 3);
        // A turn of +90 degrees in the world, where y points up, becomes a negative angle on a
        // screen where y points down.
        Assert.Equal(-MathF.PI / 2, item.Rotation, 4);
        // Mirrored about the pivot: the pivot is now the right edge, and the source runs backwards.
        Assert.Equal(new Vector2(200, 50), item.Origin);
        Assert.Equal(new RectF(100, 0, -100, 50), item.Source);
    }
}
