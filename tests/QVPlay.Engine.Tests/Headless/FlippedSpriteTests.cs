/*
 * Renders a sprite of one red and one blue texel through a camera and compares the red channel on
 * both sides of the centre to see whether FlipX mirrors it.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Engine.Tests.Headless;

public class FlippedSpriteTests
{
    [Theory]
    [InlineData(false, 255, 0)]
    [InlineData(true, 0, 255)]
    public void A_flipped_world_sprite_renders_mirrored(bool flip, byte leftRed, byte rightRed)
    {
        using var h = TestHosts.Headless(200, 100);
        var cam = h.Engine.CreateObject("cam");
        cam.Tag = Camera.MainTag;
        cam.AddBehaviour<Camera>().OrthographicSize = 0.5f; // 100 px per unit
        var tex = new Texture("rb", 2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        var sprite = new Sprite("rb", tex, new RectF(0, 0, 2, 1), new Vector2(0.5f, 0.5f), 2f); // 1 x 0.5 units
        var r = h.Engine.CreateObject("s").AddBehaviour<SpriteRenderer>();
        r.Sprite = sprite;
        r.FlipX = flip;
        h.Frame();

        var px = h.Render(Color.Black);
        byte RedAt(int x, int y) => px[(y * 200 + x) * 4];
        // At 100 pixels per unit the sprite covers x 50 to 150. The samples at 60 and 140 lie near
        // its ends, clear of the middle where filtering could mix the texels.
        Assert.Equal(leftRed, RedAt(60, 50));
        Assert.Equal(rightRed, RedAt(140, 50));
    }
}
