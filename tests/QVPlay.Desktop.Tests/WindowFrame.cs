using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Desktop.Tests;

/// <summary>One drawn frame of the real window: its back buffer and the same draw list rendered headless.</summary>
public sealed class WindowFrame
{
    public required byte[] Pixels { get; init; }
    public required byte[] Headless { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }

    /// <summary>The display's size (what full screen fills).</summary>
    public required (int Width, int Height) Display { get; init; }

    /// <summary>A copy of the engine screen at that frame, for canvas-to-pixel sums.</summary>
    public required Screen Screen { get; init; }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public static WindowFrame Capture(QVPlayGame g)
    {
        var pixels = g.ReadBackBuffer(out var w, out var h);
        var screen = new Screen();
        screen.Resize(g.Engine.Screen.Width, g.Engine.Screen.Height);
        return new WindowFrame
        {
            Pixels = pixels,
            Headless = new DrawListRasterizer().Render(g.Engine.DrawList, Color.Black, w, h),
            Width = w,
            Height = h,
            ScreenWidth = g.Engine.Screen.Width,
            ScreenHeight = g.Engine.Screen.Height,
            Screen = screen,
            Display = (Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width,
                Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height),
        };
    }
}
