/*
 * Checks how an Image turns its sprite into draw items: where each piece lands on screen (Dest)
 * and which part of the sprite it shows (Source). A test builds an image in a UiScene, sets its
 * properties, runs a frame and then reads the draw list, which reflects a change only after the
 * next frame. Expected positions are pixels in a scene whose centre is at 960, 540, with images
 * centred there unless they are given an offset.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class ImageTests
{
    /// <summary>
    /// The pixel data is blank, four bytes per pixel, since just sizes and rectangles are compared.
    /// </summary>
    static Sprite MakeSprite(int w, int h, Vector4 border = default) =>
        new("s", new Texture("tex", w, h, new byte[w * h * 4]), new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f)) { Border = border };

    static List<DrawItem> SpritesOf(UiScene ui, Image image)
    {
        var list = new List<DrawItem>();
        // The draw list covers the whole scene, so items are picked by kind and by the object that
        // owns them.
        foreach (var i in ui.Host.DrawList.Items)
            if (i.Kind == DrawKind.Sprite && i.Owner == image.Object) list.Add(i);
        return list;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 860, 490, 50, 100, 0, 0, 25, 100)]
    [InlineData(FillMethod.Horizontal, 1, 1010, 490, 50, 100, 75, 0, 25, 100)]
    [InlineData(FillMethod.Vertical, 0, 860, 565, 200, 25, 0, 75, 100, 25)]
    [InlineData(FillMethod.Vertical, 1, 860, 490, 200, 25, 0, 0, 100, 25)]
    public void A_filled_image_shows_its_share_from_the_origin(FillMethod method, int origin,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        using var ui = new UiScene();
        var bar = UiFactory.CreateImage(ui.Root, "bar", size: new Vector2(200, 100), sprite: MakeSprite(100, 100));
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;
        ui.Host.Frame();
        var item = Assert.Single(SpritesOf(ui, bar));
        // The 200 × 100 bar spans 860 to 1060 and 490 to 590. A quarter filled horizontally is 50
        // px wide, starting at 860 for origin 0 and at 1010 for origin 1. Vertically, origin 0 is
        // the bottom, so the strip starts at 590 - 25 = 565. The source is cut by the same share
        // from the same side, so the picture is uncovered, not squeezed.
        CanvasTests.AssertRect(new RectF(dx, dy, dw, dh), item.Dest);
        CanvasTests.AssertRect(new RectF(sx, sy, sw, sh), item.Source);

        // An amount below zero must draw nothing at all, not an item of negative size.
        bar.FillAmount = -1;
        ui.Host.Frame();
        Assert.Empty(SpritesOf(ui, bar));
    }

    [Fact]
    public void Bordered_sprites_are_nine_sliced_and_native_size_and_aspect_follow_the_sprite()
    {
        using var ui = new UiScene();
        var frame = UiFactory.CreateImage(ui.Root, "frame", size: new Vector2(300, 200), sprite: MakeSprite(30, 30, new Vector4(10, 10, 10, 10)));
        var icon = UiFactory.CreateImage(ui.Root, "icon", new Vector2(500, 0), new Vector2(400, 100), MakeSprite(64, 32));
        icon.PreserveAspect = true;
        ui.Host.Frame();

        var cells = SpritesOf(ui, frame);
        Assert.Equal(9, cells.Count);
        // Corners keep their size; the middle stretches.
        CanvasTests.AssertRect(new RectF(810, 440, 10, 10), cells.Single(c => c.Source == new RectF(0, 0, 10, 10)).Dest);
        // The frame spans 810 to 1110 and 440 to 640. Taking 10 px off each side leaves 280 × 180
        // for the middle. Cells are found by their source, so the order they are drawn in does not
        // matter.
        CanvasTests.AssertRect(new RectF(820, 450, 280, 180), cells.Single(c => c.Source == new RectF(10, 10, 10, 10)).Dest);
        // The icon's box is 400 × 100 around 1460, 540. A 2:1 sprite fits at 200 × 100, centred,
        // so it starts at 1460 - 100 = 1360.
        CanvasTests.AssertRect(new RectF(1360, 490, 200, 100), Assert.Single(SpritesOf(ui, icon)).Dest);

        // Changes the transform at once, with no frame in between.
        icon.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), icon.Transform.RectSize);
    }

    [Theory]
    // a 64 × 32 sprite in a wider rectangle loses rows, in a narrower one columns, always keeping its middle
    [InlineData(400, 100, 0, 8, 64, 16)]
    [InlineData(100, 100, 16, 0, 32, 32)]
    [InlineData(200, 100, 0, 0, 64, 32)]
    public void A_covering_image_fills_its_rectangle_and_cuts_the_sprite_to_its_shape(float w, float h, float sx, float sy, float sw, float sh)
    {
        using var ui = new UiScene();
        var back = UiFactory.CreateImage(ui.Root, "back", size: new Vector2(w, h), sprite: MakeSprite(64, 32));
        back.CoverAspect = true;
        ui.Host.Frame();
        var item = Assert.Single(SpritesOf(ui, back));
        CanvasTests.AssertRect(new RectF(960 - w / 2, 540 - h / 2, w, h), item.Dest);
        // The destination is always the full rectangle; the cut is in the source. At 400 × 100 the
        // shape is 4:1, so 64 columns go with 16 rows, starting at (32 - 16) / 2 = 8. At 100 ×
        // 100, 32 columns remain, starting at 16.
        CanvasTests.AssertRect(new RectF(sx, sy, sw, sh), item.Source);
    }
}
