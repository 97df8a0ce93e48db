/*
 * Checks the software rasterizer by drawing small lists over black and reading single pixels back.
 * Each test fills a DrawList of a given size, renders it to an RGBA byte array, and uses At to
 * look at points picked inside and outside the expected shape. The last test goes through a
 * headless host instead, from a draw source to a PNG file that is decoded again. Expected colours
 * are exact, except for text, where pixels are counted because glyph shapes depend on the
 * installed font.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using StbImageSharp;

namespace QVPlay.Engine.Tests.Headless;

public class RasterizerTests
{
    /// <summary>
    /// Plain white leaves the tint unchanged, so a sprite drawn with it has exactly the colour
    /// passed to AddSprite.
    /// </summary>
    static readonly Texture White = Texture.Solid("white", Color.White);

    static DrawList List(int w, int h) => new() { Width = w, Height = h };

    /// <summary>
    /// Rows run from the top without padding, four bytes a pixel. With w = 40, pixel (1, 2) starts
    /// at (2 * 40 + 1) * 4 = 324. The width must be that of the rendered list, or the wrong pixel
    /// is read.
    /// </summary>
    static (byte R, byte G, byte B, byte A) At(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// One texel's area is enough as the source, since the texture it is used with has the same
    /// colour everywhere.
    /// </summary>
    static readonly RectF Whole = new(0, 0, 1, 1);

    [Fact]
    public void Sprites_are_tinted_and_blended_in_order()
    {
        var list = List(40, 20);
        list.AddSprite(White, Whole, new RectF(0, 0, 20, 20), Color.Red, null);
        // Overlaps the red from x = 10 to 20. Half alpha gives 255 * 0.5 = 127.5 of blue and
        // leaves as much red, both expected as 128; drawn in the other order, the overlap would be
        // pure red.
        list.AddSprite(White, Whole, new RectF(10, 0, 20, 20), new Color(0, 0, 1, 0.5f), null);
        var px = new DrawListRasterizer().Render(list, Color.Black);

        Assert.Equal((255, 0, 0, 255), At(px, 40, 5, 10));
        Assert.Equal((128, 0, 128, 255), At(px, 40, 15, 10)); // half blue over red
        Assert.Equal((0, 0, 128, 255), At(px, 40, 25, 10)); // half blue over black
        Assert.Equal((0, 0, 0, 255), At(px, 40, 35, 10));
    }

    [Fact]
    public void The_source_rectangle_picks_texels()
    {
        // Left texel red, right texel green; draw only the right one.
        var tex = new Texture("two", 2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);
        var list = List(10, 10);
        // The source rectangle is in texels, not in fractions of the texture: x = 1 with width 1
        // is the second texel.
        list.AddSprite(tex, new RectF(1, 0, 1, 1), new RectF(0, 0, 10, 10), Color.White, null);
        var r = new DrawListRasterizer { Bilinear = false };
        Assert.Equal((0, 255, 0, 255), At(r.Render(list, Color.Black), 10, 0, 0));
        r.Bilinear = true;
        Assert.Equal((0, 255, 0, 255), At(r.Render(list, Color.Black), 10, 9, 9)); // clamped to the source: no red bleeds in
    }

    [Fact]
    public void Rotation_turns_the_rectangle_clockwise_about_its_origin()
    {
        // A 20 x 4 bar at (0, 18), turned a quarter about its left end's middle, points down the screen.
        var list = List(40, 40);
        // After the turn the bar is 4 wide, from x = 18 to 22, and runs downwards. The three
        // points are one in the turned bar, one where the unturned bar was, and one above the
        // pivot, which a turn the other way would fill.
        list.AddSprite(White, Whole, new RectF(20, 18, 20, 4), Color.Green, null, MathF.PI / 2, new Vector2(0, 2));
        var px = new DrawListRasterizer().Render(list, Color.Black);
        Assert.Equal((0, 255, 0, 255), At(px, 40, 20, 35));
        Assert.Equal((0, 0, 0, 255), At(px, 40, 30, 20));
        Assert.Equal((0, 0, 0, 255), At(px, 40, 20, 15));
    }

    [Fact]
    public void Clips_limit_drawing_until_popped()
    {
        var list = List(30, 10);
        list.PushClip(new RectF(0, 0, 10, 10));
        // The sprite is 30 wide but the clip ends at x = 10, so the point at x = 20 stays black;
        // the green one, drawn after the pop, reaches it.
        list.AddSprite(White, Whole, new RectF(0, 0, 30, 5), Color.Red, null);
        list.PopClip();
        list.AddSprite(White, Whole, new RectF(0, 5, 30, 5), Color.Green, null);
        var px = new DrawListRasterizer().Render(list, Color.Black);
        Assert.Equal((255, 0, 0, 255), At(px, 30, 5, 2));
        Assert.Equal((0, 0, 0, 255), At(px, 30, 20, 2));
        Assert.Equal((0, 255, 0, 255), At(px, 30, 20, 7));
    }

    [SystemFontFact]
    public void Text_is_drawn_inside_its_rectangle_in_its_span_colours()
    {
        var list = List(200, 60);
        // The spans' texts together make up the string that is drawn, and each span colours its
        // own part. The text is passed with white, which does not alter the span colours.
        var style = new TextStyle
        {
            FontSize = 40,
            Alignment = TextAnchor.MiddleLeft,
            Spans = [new TextSpan("HH", Color.Red), new TextSpan("HH", Color.Green)],
        };
        list.AddText("HHHH", style, new RectF(10, 10, 180, 40), Color.White, null);
        var px = new DrawListRasterizer().Render(list, Color.Black);

        int red = 0, green = 0, outside = 0;
        for (var y = 0; y < 60; y++)
            for (var x = 0; x < 200; x++)
            {
                var (r, g, _, _) = At(px, 200, x, y);
                if (r == 0 && g == 0) continue;
                // Rows 5 to 55 are accepted although the rectangle covers 10 to 50, which leaves
                // glyphs a little room vertically; the left edge is strict.
                if (x < 10 || y < 5 || y > 55) outside++;
                // Counts only strongly coloured pixels of a single colour, so faint antialiased
                // edges do not count towards either total.
                if (r > 200 && g == 0) red++;
                if (g > 200 && r == 0) green++;
            }
        Assert.True(red > 50, $"red pixels: {red}");
        Assert.True(green > 50, $"green pixels: {green}");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void SavePng_writes_the_last_frame()
    {
        // The source fills the left half of a 64 x 32 frame, so one point on each side shows both
        // the drawing and the cleared background.
        using var host = TestHosts.Headless(64, 32);
        host.Engine.AddDrawSource(new Fill(new RectF(0, 0, 32, 32), Color.Red));
        host.Frame();
        // A new name for each run keeps parallel test runs from writing to the same file; the
        // finally block removes it even if a check fails.
        var path = Path.Combine(Path.GetTempPath(), $"qvplay-{Guid.NewGuid():N}.png");
        try
        {
            host.SavePng(path);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((64, 32), (image.Width, image.Height));
            Assert.Equal((255, 0, 0, 255), At(image.Data, 64, 10, 10));
            Assert.Equal((0, 0, 0, 255), At(image.Data, 64, 50, 10));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Adds its rectangle each time the engine asks for drawing, so the host's frame holds it
    /// without the test building a list itself.
    /// </summary>
    sealed class Fill(RectF rect, Color color) : IDrawSource
    {
        public int DrawLayer => 0;
        public void Draw(DrawList list) => list.AddSprite(White, Whole, rect, color, null);
    }
}

/// <summary>A fact that needs a system font to draw text; skipped with a message where fontconfig finds none.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    /// <summary>
    /// Sets Skip during construction, where the test runner picks it up, so the test body is not
    /// run without a font.
    /// </summary>
    public SystemFontFactAttribute()
    {
        if (FallbackFonts.Default == null) Skip = "no system font (install fontconfig and fonts-dejavu-core)";
    }
}
