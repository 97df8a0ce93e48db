/*
 * Encodes small PNG images with known colours and reads single pixels back out of a texture; both
 * methods find a pixel with the same row-by-row index, four bytes per pixel.
 */
using StbImageWriteSharp;

namespace QVPlay.Engine.Tests.Bundles;

static class TestImages
{
    /// <summary>A PNG whose pixel (x, y) (y = 0 the top row) is (x * 10, y * 10, 200, 255).</summary>
    public static byte[] Gradient(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                // The cast keeps the low eight bits: x = 25 gives 250 but x = 26 gives 4, so
                // colours repeat in wider images.
                rgba[i] = (byte)(x * 10);
                rgba[i + 1] = (byte)(y * 10);
                rgba[i + 2] = 200;
                rgba[i + 3] = 255;
            }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    public static (byte R, byte G, byte B, byte A) Pixel(QVPlay.Engine.Drawing.Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return (t.Rgba[i], t.Rgba[i + 1], t.Rgba[i + 2], t.Rgba[i + 3]);
    }
}
