/*
 * Opens a game window on a given scene and returns one frame as the window drew it, beside a
 * headless rendering of the same draw list. The FrameDrawn handler does the capture and then asks
 * the game to exit, which lets the blocking Run call return with the result filled in.
 */
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Desktop.Tests;

/// <summary>Runs the real game window for some frames and keeps what the last frame drew.</summary>
public sealed class WindowRun
{
    public required byte[] Pixels { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>The same frame's draw list rendered by the headless rasterizer.</summary>
    public required byte[] Headless { get; init; }
    public required Screen Screen { get; init; }

    public static WindowRun Run(DesktopOptions options, Action<EngineHost> scene, int frames = 10)
    {
        WindowRun? result = null;
        using var game = new QVPlayGame(options, scene);
        game.FrameDrawn += g =>
        {
            // Earlier frames are let through uncaptured, so the scene has time to settle.
            if (g.FramesDrawn < frames) return;
            var pixels = g.ReadBackBuffer(out var w, out var h);
            var headless = new DrawListRasterizer().Render(g.Engine.DrawList, Color.Black, w, h);
            result = new WindowRun { Pixels = pixels, Width = w, Height = h, Headless = headless, Screen = g.Engine.Screen };
            g.Exit();
        };
        game.Run();
        return result ?? throw new InvalidOperationException("the game exited before drawing");
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Four bytes per pixel, row by row: in a 1280 wide frame, (2, 1) starts at byte 5128.
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }
}
