using System.Numerics;
using QVPlay.Desktop.Demo;
using QVPlay.Engine.Drawing;

namespace QVPlay.Desktop.Tests;

[Collection("Window")]
public class WindowTests(DemoWindowFixture window)
{
    static void AssertColour(Color expected, (byte R, byte G, byte B) actual)
    {
        static int B(float v) => (int)MathF.Round(v * 255);
        Assert.InRange(actual.R, B(expected.R) - 3, B(expected.R) + 3);
        Assert.InRange(actual.G, B(expected.G) - 3, B(expected.G) + 3);
        Assert.InRange(actual.B, B(expected.B) - 3, B(expected.B) + 3);
    }

    static int TitlePixels(WindowFrame f)
    {
        var topLeft = f.Screen.CanvasToPixels(new Vector2(DemoScene.TitleCanvasRect.X, DemoScene.TitleCanvasRect.YMax));
        var s = f.Screen.CanvasScale;
        var bright = 0;
        for (var y = (int)topLeft.Y; y < topLeft.Y + DemoScene.TitleCanvasRect.Height * s; y++)
            for (var x = (int)topLeft.X; x < topLeft.X + DemoScene.TitleCanvasRect.Width * s; x++)
            {
                var p = f.At(x, y);
                if (p.R > 200 && p.G > 180) bright++;
            }
        return bright;
    }

    [WindowFact]
    public void The_demo_scene_draws_its_tile_and_title_where_the_canvas_puts_them()
    {
        var f = window.Wide;
        Assert.Equal((1280, 720), (f.Width, f.Height));
        Assert.Equal((1280, 720), (f.ScreenWidth, f.ScreenHeight));
        var tile = f.Screen.CanvasToPixels(DemoScene.RedTileCenter);
        AssertColour(DemoScene.TileRed, f.At((int)tile.X, (int)tile.Y));
        Assert.True(TitlePixels(f) > 1000, $"bright title pixels: {TitlePixels(f)}");
    }

    [WindowFact]
    public void A_resized_window_resizes_the_screen_and_letterboxes_the_canvas()
    {
        var f = window.Narrow;
        Assert.Equal((960, 720), (f.Width, f.Height));
        Assert.Equal((960, 720), (f.ScreenWidth, f.ScreenHeight));
        var tile = f.Screen.CanvasToPixels(DemoScene.RedTileCenter);
        AssertColour(DemoScene.TileRed, f.At((int)tile.X, (int)tile.Y));
        // The 16:9 reference canvas is 540 px high in a 960 px wide window; the 90 px above and below it show the
        // world camera's background, which the camera fitting made taller.
        AssertColour(DemoScene.Background, f.At(480, 45));
        AssertColour(DemoScene.Background, f.At(480, 675));
        Assert.True(TitlePixels(f) > 500, $"bright title pixels: {TitlePixels(f)}");
    }

    [WindowFact]
    public void The_window_looks_like_the_headless_picture_of_the_same_draw_list()
    {
        // Windowed frames only: with no window manager (Xvfb) desktop full screen does not grow the X window itself.
        foreach (var f in new[] { window.Wide, window.Narrow, window.Frames["restored"] })
        {
            var differing = 0;
            for (var i = 0; i < f.Pixels.Length; i += 4)
            {
                var d = Math.Max(Math.Abs(f.Pixels[i] - f.Headless[i]), Math.Max(Math.Abs(f.Pixels[i + 1] - f.Headless[i + 1]), Math.Abs(f.Pixels[i + 2] - f.Headless[i + 2])));
                if (d > 64) differing++;
            }
            var share = (double)differing / (f.Width * f.Height);
            if (share < 0.001) continue;
            // Leave both pictures for a person to compare.
            var stem = Path.Combine(Path.GetTempPath(), $"qvplay-window-{f.Width}x{f.Height}");
            QVPlay.Engine.Headless.PngFile.Write(stem + "-window.png", f.Pixels, f.Width, f.Height);
            QVPlay.Engine.Headless.PngFile.Write(stem + "-headless.png", f.Headless, f.Width, f.Height);
            Assert.Fail($"{share:P2} of pixels differ at {f.Width}x{f.Height}; pictures in {stem}-*.png");
        }
    }

    [WindowFact]
    public void The_full_screen_switch_fills_the_display_and_returns_to_the_window_size()
    {
        var full = window.Frames["full"];
        Assert.Equal(full.Display, (full.Width, full.Height));
        Assert.Equal(full.Display, (full.ScreenWidth, full.ScreenHeight));
        var restored = window.Frames["restored"];
        Assert.Equal((960, 720), (restored.Width, restored.Height));
        Assert.Equal((960, 720), (restored.ScreenWidth, restored.ScreenHeight));
    }

    [WindowFact]
    public void Textures_are_blended_with_straight_alpha_and_uploaded_again_when_changed()
    {
        // Half-transparent red over the demo's dark blue (20, 25, 45): the mix, not a full red.
        var (r, g, b) = window.Wide.At(10, 10);
        Assert.InRange(r, 134, 141);
        Assert.InRange(g, 10, 15);
        Assert.InRange(b, 20, 25);
        Assert.Equal((0, 255, 0), window.Narrow.At(10, 10));
        // both uploads went past MonoGame's SetData, which waits for the GPU after each
        Assert.True(window.UploadsWithoutWaiting);
    }

    [WindowFact]
    public void An_instant_click_through_the_real_window_reaches_the_button_at_sixty_frames_a_second()
    {
        Assert.Null(window.ClickProblem);
        Assert.Equal("clicks: 1", window.ClickCaption);
    }

    [WindowFact]
    public void A_key_pressed_between_frames_is_stamped_when_it_happened_not_when_the_next_frame_takes_it()
    {
        Assert.Null(window.KeyProblem);
        var stamp = Assert.NotNull(window.KeyStamp);
        // Read within the wait between frames (a thousand times a second), well before the frame that handles it.
        Assert.InRange(stamp, window.KeySentAt, window.KeyFrameStamp - 0.002);
    }

    [WindowFact]
    public void A_key_pressed_during_a_long_frame_is_stamped_as_the_x_server_delivered_it()
    {
        Assert.Null(window.LongFrameProblem);
        var stamp = Assert.NotNull(window.LongFrameKeyStamp);
        // Within the frame that kept the window from reading events, not at the next event read after it.
        Assert.InRange(stamp, window.LongFrameKeySentAt - 0.001, window.LongFrameEnd);
    }

    [WindowFact]
    public void A_file_dropped_on_the_window_reaches_the_game_as_its_path()
    {
        Assert.Null(window.DropProblem);
        Assert.Equal([DemoWindowFixture.DroppedPath], window.Dropped);
    }

    [WindowFact]
    public void The_window_never_shrinks_below_the_minimum_and_its_last_size_is_remembered()
    {
        var small = window.Frames["too small"];
        Assert.Equal((800, 450), (small.Width, small.Height));
        Assert.Equal((800, 450), (window.Remembered?.Width, window.Remembered?.Height));
    }
}
