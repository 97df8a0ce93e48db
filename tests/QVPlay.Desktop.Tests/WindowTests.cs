using System.Numerics;
using QVPlay.Desktop.Demo;
using QVPlay.Engine.Drawing;

namespace QVPlay.Desktop.Tests;

[Collection("Window")]
public class WindowTests
{
    static byte B(float v) => (byte)MathF.Round(v * 255);

    [WindowFact]
    public void The_demo_scene_draws_its_tiles_and_text_letterboxed_into_the_window()
    {
        // A window narrower than 16:9, so the canvas letterboxes top and bottom.
        var run = WindowRun.Run(new DesktopOptions { Width = 960, Height = 720 }, DemoScene.Install);
        Assert.Equal((960, 720), (run.Width, run.Height));
        Assert.Equal((960, 720), (run.Screen.Width, run.Screen.Height));

        var centre = run.Screen.CanvasToPixels(DemoScene.RedTileCenter);
        var (r, g, b) = run.At((int)centre.X, (int)centre.Y);
        Assert.InRange(r, B(DemoScene.TileRed.R) - 3, B(DemoScene.TileRed.R) + 3);
        Assert.InRange(g, B(DemoScene.TileRed.G) - 3, B(DemoScene.TileRed.G) + 3);
        Assert.InRange(b, B(DemoScene.TileRed.B) - 3, B(DemoScene.TileRed.B) + 3);

        // Outside the 16:9 canvas the window stays black.
        Assert.Equal((0, 0, 0), run.At(480, 5));

        // The title's letters: many bright pixels inside its rectangle, none of the background's colour only.
        var title = run.Screen.CanvasToPixels(new Vector2(DemoScene.TitleCanvasRect.X, DemoScene.TitleCanvasRect.YMax));
        var scale = run.Screen.CanvasScale;
        var bright = 0;
        for (var y = (int)title.Y; y < title.Y + DemoScene.TitleCanvasRect.Height * scale; y++)
        for (var x = (int)title.X; x < title.X + DemoScene.TitleCanvasRect.Width * scale; x++)
        {
            var p = run.At(x, y);
            if (p.R > 200 && p.G > 180) bright++;
        }
        Assert.True(bright > 500, $"bright title pixels: {bright}");
    }

    [WindowFact]
    public void The_window_looks_like_the_headless_picture_of_the_same_draw_list()
    {
        var run = WindowRun.Run(new DesktopOptions { Width = 1280, Height = 720 }, DemoScene.Install);
        var differing = 0;
        for (var i = 0; i < run.Pixels.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(run.Pixels[i] - run.Headless[i]), Math.Max(Math.Abs(run.Pixels[i + 1] - run.Headless[i + 1]), Math.Abs(run.Pixels[i + 2] - run.Headless[i + 2])));
            if (d > 64) differing++;
        }
        QVPlay.Engine.Headless.PngFile.Write("/tmp/shots/win.png", run.Pixels, run.Width, run.Height);
        QVPlay.Engine.Headless.PngFile.Write("/tmp/shots/head.png", run.Headless, run.Width, run.Height);
        var share = (double)differing / (run.Width * run.Height);
        Assert.True(share < 0.01, $"{share:P2} of pixels differ");
    }
}
