/*
 * Drawing helpers shared by the image builders. Render owns the surface and runs the callback
 * before it encodes, so the canvas must not be kept after the callback returns. Fill and Stroke
 * hand back a new paint that the caller disposes.
 */
using SkiaSharp;

namespace QVPlay.Content.Art;

public static class Png
{
    /// <summary>Draws on a fresh transparent canvas and returns the PNG bytes.</summary>
    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint Stroke(SKColor color, float width) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>Text centred on a point, shrunk to fit <paramref name="maxWidth"/>.</summary>
    public static void CentredText(SKCanvas c, string text, float x, float y, float size, float maxWidth, SKColor color, SKTypeface face)
    {
        using var font = new SKFont(face, size);
        float w = font.MeasureText(text);
        // Scales the size by the overshoot, then measures again for centring: 472 wide at size 26
        // with a limit of 236 gives size 13.
        if (w > maxWidth && w > 0) { font.Size = size * maxWidth / w; w = font.MeasureText(text); }
        using var paint = Fill(color);
        font.GetFontMetrics(out var m);
        // Ascent is negative in Skia, so this puts the baseline below y: ascent -20 and descent 6
        // give y + 7.
        c.DrawText(text, x - w / 2, y - (m.Ascent + m.Descent) / 2, SKTextAlign.Left, font, paint);
    }
}
