/*
 * Paints a cover from back to front: gradient, circles, wave, dark band, then the two lines of
 * text. One generator seeded from the seed text supplies the colours and shapes, while title and
 * artist affect only the lettering. Adding, removing or reordering a call to it changes everything
 * drawn from it afterwards, so existing seeds would get different covers.
 */
using QVPlay.Content.Music;
using SkiaSharp;

namespace QVPlay.Content.Art;

/// <summary>Square song covers: a seeded gradient with circles and waves, title and artist on a band.</summary>
public static class Covers
{
    public const int Size = 256;

    public static byte[] Render(string seed, string title, string artist)
    {
        var rng = Rng.From("cover:" + seed);
        float hue = rng.Next(360);
        var a = SKColor.FromHsv(hue, 65, 85);
        // The remainder keeps the hue on the colour circle: 350 + 40 + 30 = 420 becomes 60.
        var b = SKColor.FromHsv((hue + 40 + rng.Next(80)) % 360, 75, 45);
        return Png.Render(Size, Size, c =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size), [a, b], SKShaderTileMode.Clamp);
            using var bg = new SKPaint { Shader = shader };
            c.DrawRect(0, 0, Size, Size, bg);
            for (int i = 0; i < 7; i++)
            {
                using var p = Png.Fill(SKColors.White.WithAlpha((byte)(20 + rng.Next(50))));
                c.DrawCircle(rng.Next(Size), rng.Next(Size), 10 + rng.Next(70), p);
            }
            using var wave = Png.Stroke(SKColors.White.WithAlpha(140), 3);
            float amp = 10 + rng.Next(20), freq = 1 + rng.Next(3);
            // The extra point makes 65, from x = 0 to x = 256, so the wave reaches the right edge.
            var points = Enumerable.Range(0, Size / 4 + 1)
                .Select(i => new SKPoint(i * 4, 120 + amp * MathF.Sin(i * 4 / (float)Size * MathF.PI * 2 * freq))).ToArray();
            c.DrawPoints(SKPointMode.Polygon, points, wave);
            using var band = Png.Fill(new SKColor(0, 0, 0, 110));
            c.DrawRect(0, Size - 78, Size, 78, band);
            Png.CentredText(c, title, Size / 2f, Size - 52, 26, Size - 20, SKColors.White, FontFiles.Bold);
            Png.CentredText(c, artist, Size / 2f, Size - 20, 17, Size - 20, new SKColor(230, 230, 230), FontFiles.Bold);
        });
    }
}
