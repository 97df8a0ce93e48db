using QVPlay.Content.Bundles;
using QVPlay.Content.Charts;
using SkiaSharp;

namespace QVPlay.Content.Art;

/// <summary>
/// Score images: one page per bar of the chart, a piano roll of that bar (strong) with the next bar
/// (faint) so the player can read ahead. Rows are keys; the left hand is drawn in a second colour.
/// </summary>
public static class ScorePages
{
    public const int Width = 768, Height = 192;

    const int Gap = 2;

    /// <summary>
    /// All pages of a chart drawn straight into one atlas (rows of pages), named
    /// <paramref name="id"/>_code_n.png; drawing in place saves encoding every page twice.
    /// </summary>
    public static (byte[] Png, List<AtlasRect> Rects) RenderAtlas(Chart chart, bool piano, string id)
    {
        var bounds = new List<double> { chart.FirstJoint };
        bounds.AddRange(chart.Joints);
        int pages = Math.Max(0, bounds.Count - 1);
        int lo, hi;
        if (piano && chart.Notes.Count > 0) { lo = chart.Notes.Min(n => n.Track) - 2; hi = chart.Notes.Max(n => n.Track) + 2; }
        else { lo = 0; hi = 10; }
        int cols = Math.Max(1, Math.Min(pages, Atlas.MaxWidth / (Width + Gap)));
        int rows = Math.Max(1, (pages + cols - 1) / cols);
        var rects = new List<AtlasRect>();
        var png = Png.Render(cols * (Width + Gap), rows * (Height + Gap), c =>
        {
            for (int page = 0; page < pages; page++)
            {
                int x = page % cols * (Width + Gap), y = page / cols * (Height + Gap);
                rects.Add(new AtlasRect($"{id}_{chart.Code}_{page + 1}.png", x, y, Width, Height));
                double from = bounds[page], to = bounds[page + 1];
                double next = page + 2 < bounds.Count ? bounds[page + 2] : to + (to - from);
                c.Save();
                c.Translate(x, y);
                c.ClipRect(new SKRect(0, 0, Width, Height));
                Draw(c, chart, piano, page, from, to, next, lo, hi);
                c.Restore();
            }
        });
        return (png, rects);
    }

    static void Draw(SKCanvas c, Chart chart, bool piano, int page, double from, double to, double next, int lo, int hi)
    {
        using (var paper = Png.Fill(new SKColor(250, 248, 240))) c.DrawRect(0, 0, Width, Height, paper);
        const float left = 60, right = Width - 20, top = 30, bottom = Height - 20;
        float mid = left + (right - left) * 0.62f;
        int rows = hi - lo + 1;
        float rowH = (bottom - top) / rows;
        using var grid = Png.Stroke(new SKColor(210, 205, 190), 1);
        using var black = Png.Fill(new SKColor(232, 228, 215));
        for (int r = 0; r < rows; r++)
        {
            int track = hi - r;
            float y = top + r * rowH;
            if (piano && IsBlack(track)) c.DrawRect(left, y, right - left, rowH, black);
            if (piano ? (track + 8) % 12 == 0 : true) c.DrawLine(left, y + rowH, right, y + rowH, grid);
        }
        using var barLine = Png.Stroke(new SKColor(60, 60, 70), 2);
        c.DrawLine(left, top, left, bottom, barLine);
        c.DrawLine(mid, top, mid, bottom, barLine);
        c.DrawLine(right, top, right, bottom, Png.Stroke(new SKColor(150, 150, 160), 2));
        float X(double t) => t < to ? left + (float)((t - from) / (to - from)) * (mid - left) : mid + (float)((t - to) / (next - to)) * (right - mid);
        foreach (var n in chart.Notes)
        {
            if (n.Time < from - 1e-6 || n.Time >= next - 1e-6) continue;
            bool current = n.Time < to - 1e-6;
            int row = hi - n.Track;
            if (row < 0 || row >= rows) continue;
            float x0 = X(n.Time), x1 = Math.Max(x0 + 10, X(Math.Min(next, n.Time + Math.Max(n.Length, 0.12))));
            var colour = n.Hand == 0 ? new SKColor(40, 110, 220) : new SKColor(230, 120, 30);
            if (!current) colour = colour.WithAlpha(90);
            using var p = Png.Fill(colour);
            c.DrawRoundRect(new SKRect(x0, top + row * rowH + 1, x1, top + (row + 1) * rowH - 1), 4, 4, p);
        }
        Png.CentredText(c, $"{page + 1}", 30, Height / 2f, 28, 50, new SKColor(60, 60, 70), FontFiles.Bold);
        string label = piano ? "" : "Crash  HH  oHH  Snare  Kick  T1  T2  T3  Ride";
        if (label.Length > 0) Png.CentredText(c, label, Width / 2f, 14, 14, Width - 40, new SKColor(120, 120, 130), FontFiles.Bold);
    }

    static bool IsBlack(int key) => ((key + 8) % 12) is 1 or 3 or 6 or 8 or 10;
}
