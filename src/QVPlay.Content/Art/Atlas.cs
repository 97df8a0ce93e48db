/*
 * Places images left to right in input order, opening a new row when the next one would cross the
 * width limit, then draws them all in one Png.Render call. Rectangles and bitmaps are paired by
 * index, so both lists must keep the input order.
 */
using QVPlay.Content.Bundles;
using SkiaSharp;

namespace QVPlay.Content.Art;

/// <summary>Packs equal or mixed-size images into rows of one sheet, at most <see cref="MaxWidth"/> wide.</summary>
public static class Atlas
{
    public const int MaxWidth = 4096;

    public static (byte[] Png, List<AtlasRect> Rects) Pack(IReadOnlyList<(string Name, byte[] Png)> images, int padding = 2)
    {
        var decoded = images.Select(i => (i.Name, Bitmap: SKBitmap.Decode(i.Png))).ToList();
        var rects = new List<AtlasRect>();
        int x = 0, y = 0, rowH = 0, width = 0;
        foreach (var (name, bmp) in decoded)
        {
            // With padding 2, a second 2048-wide image would start at 2050 and end at 4098, so it
            // wraps.
            if (x > 0 && x + bmp.Width > MaxWidth) { x = 0; y += rowH + padding; rowH = 0; }
            rects.Add(new AtlasRect(name, x, y, bmp.Width, bmp.Height));
            x += bmp.Width + padding;
            rowH = Math.Max(rowH, bmp.Height);
            width = Math.Max(width, x);
        }
        int height = Math.Max(1, y + rowH);
        var png = Png.Render(Math.Max(1, width), height, c =>
        {
            for (int i = 0; i < decoded.Count; i++) { using var img = SKImage.FromBitmap(decoded[i].Bitmap); c.DrawImage(img, rects[i].X, rects[i].Y, new SKSamplingOptions(SKFilterMode.Nearest), null); }
        });
        // Render has already run the drawing callback, so the bitmaps are no longer needed.
        foreach (var d in decoded) d.Bitmap.Dispose();
        return (png, rects);
    }
}
