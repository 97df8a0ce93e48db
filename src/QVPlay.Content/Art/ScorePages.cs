/*
 * Draws a chart as piano-roll pages, all into one PNG, and returns where each page lies in it.
 * RenderAtlas splits the chart into bars at its joints, picks the range of rows, lays the pages
 * out in a grid and calls Draw for each with the canvas moved and clipped to that page. Draw
 * paints the paper, rows and bar lines first and the notes over them, so the order of its steps
 * matters.
 */
using QVPlay.Content.Bundles;
using QVPlay.Content.Charts;
using SkiaSharp;

namespace QVPlay.Content.Art;

/// <summary>
/// Piano-roll score images, for a machine without the music font: rows are keys, the left hand in a second
/// colour. A page holds <c>barsPerPage</c> bars, or one bar (strong) with the next (faint) to read ahead.
/// </summary>
public static class ScorePages
{
    public const int Width = 768, Height = 240;

    const int Gap = 2;

    /// <summary>
    /// All pages of a chart drawn straight into one atlas (rows of pages), named
    /// <paramref name="id"/>_code_n.png; drawing in place saves encoding every page twice.
    /// </summary>
    public static (byte[] Png, List<AtlasRect> Rects) RenderAtlas(Chart chart, bool piano, string id, int barsPerPage = 1)
    {
        // Bar i runs from bounds[i] to bounds[i + 1], so there is one bar fewer than bounds. Pages
        // round up: 5 bars at 2 a page make 3 pages.
        var bounds = new List<double> { chart.FirstJoint };
        bounds.AddRange(chart.Joints);
        int bars = Math.Max(0, bounds.Count - 1), pages = (bars + barsPerPage - 1) / barsPerPage;
        int lo, hi;
        // Piano pages show two spare keys beyond the lowest and highest note, the same on every
        // page. Otherwise the rows are tracks 1 to 9, which PadNames relies on.
        if (piano && chart.Notes.Count > 0) { lo = chart.Notes.Min(n => n.Track) - 2; hi = chart.Notes.Max(n => n.Track) + 2; }
        else { lo = 1; hi = 9; }
        int cols = Math.Max(1, Math.Min(pages, Atlas.MaxWidth / (Width + Gap)));
        int rows = Math.Max(1, (pages + cols - 1) / cols);
        var rects = new List<AtlasRect>();
        var png = Png.Render(cols * (Width + Gap), rows * (Height + Gap), c =>
        {
            for (int page = 0; page < pages; page++)
            {
                int x = page % cols * (Width + Gap), y = page / cols * (Height + Gap);
                // The list is filled while drawing, so it is complete only once Render has run
                // this callback, and a second run would add each page twice.
                rects.Add(new AtlasRect($"{id}_{chart.Code}_{page + 1}.png", x, y, Width, Height));
                int bar = page * barsPerPage;
                double from = bounds[bar], to = bounds[bar + 1];
                // The last bar has no successor, so its length is repeated: a bar from 10 to 12
                // gets next = 14.
                double next = bar + 2 < bounds.Count ? bounds[bar + 2] : to + (to - from);
                c.Save();
                c.Translate(x, y);
                c.ClipRect(new SKRect(0, 0, Width, Height));
                Draw(c, chart, piano, bar, from, to, next, lo, hi, barsPerPage > 1);
                c.Restore();
            }
        });
        return (png, rects);
    }

    /// <summary>
    /// The page argument is the index of the first bar, not of the page: at two bars a page, the
    /// second page gets 2 and is labelled 3.
    /// </summary>
    static void Draw(SKCanvas c, Chart chart, bool piano, int page, double from, double to, double next, int lo, int hi, bool bothStrong)
    {
        using (var paper = Png.Fill(new SKColor(250, 248, 240))) c.DrawRect(0, 0, Width, Height, paper);
        const float left = 64, right = Width - 16, top = 28, bottom = Height - 14;
        float mid = left + (right - left) * (bothStrong ? 0.5f : 0.62f);
        int rows = hi - lo + 1;
        float rowH = (bottom - top) / rows;
        using var grid = Png.Stroke(new SKColor(210, 205, 190), 1);
        using var black = Png.Fill(new SKColor(232, 228, 215));
        for (int r = 0; r < rows; r++)
        {
            int track = hi - r;
            float y = top + r * rowH;
            if (piano && IsBlack(track)) c.DrawRect(left, y, right - left, rowH, black);
            // Key 40 is a C, since 48 % 12 = 0, and its name comes out as 60 / 12 - 1 = 4, so C4.
            bool c0 = (track + 8) % 12 == 0;
            if (!piano || c0) c.DrawLine(left, y + rowH, right, y + rowH, grid);
            // rows are named so the page reads without counting lines: octave Cs, or the pad
            string? name = piano ? (c0 ? $"C{(track + 20) / 12 - 1}" : null) : PadNames[track - 1];
            if (name is not null) Png.CentredText(c, name, left / 2, y + rowH / 2, Math.Min(16, Math.Max(11, rowH)), left - 8, new SKColor(90, 90, 100), FontFiles.Bold);
        }
        using var barLine = Png.Stroke(new SKColor(60, 60, 70), 2);
        c.DrawLine(left, top, left, bottom, barLine);
        c.DrawLine(mid, top, mid, bottom, barLine);
        c.DrawLine(right, top, right, bottom, Png.Stroke(new SKColor(150, 150, 160), 2));
        // Each bar is stretched to its own part of the width, so two bars of unequal length have
        // different scales but both meet at mid.
        float X(double t) => t < to ? left + (float)((t - from) / (to - from)) * (mid - left) : mid + (float)((t - to) / (next - to)) * (right - mid);
        foreach (var n in chart.Notes)
        {
            // The small tolerance puts a note that rounding left just before a joint into the bar
            // that starts there.
            if (n.Time < from - 1e-6 || n.Time >= next - 1e-6) continue;
            bool current = bothStrong || n.Time < to - 1e-6;
            int row = hi - n.Track;
            if (row < 0 || row >= rows) continue;
            // Very short notes are drawn as 0.12 long and at least 10 pixels wide to stay visible,
            // and a long one is cut at next.
            float x0 = X(n.Time), x1 = Math.Max(x0 + 10, X(Math.Min(next, n.Time + Math.Max(n.Length, 0.12))));
            var colour = n.Hand == 0 ? new SKColor(40, 110, 220) : new SKColor(230, 120, 30);
            if (!current) colour = colour.WithAlpha(90);
            using var p = Png.Fill(colour);
            // At least 8 pixels high, so with many keys notes overlap neighbouring rows: 50 rows
            // are under 4 pixels each.
            float cy = top + (row + 0.5f) * rowH, half = Math.Max(rowH / 2 - 0.5f, 4);
            c.DrawRoundRect(new SKRect(x0, cy - half, x1, cy + half), 4, 4, p);
            using var edge = Png.Stroke(SKColors.White.WithAlpha(current ? (byte)160 : (byte)60), 1);
            c.DrawRoundRect(new SKRect(x0, cy - half, x1, cy + half), 4, 4, edge);
        }
        Png.CentredText(c, $"{page + 1}", left / 2, 14, 14, left - 8, new SKColor(60, 60, 70), FontFiles.Bold);
    }

    static readonly string[] PadNames = ["Crash", "Hi-hat", "Open", "Snare", "Kick", "Tom 1", "Tom 2", "Tom 3", "Ride"];

    /// <summary>
    /// Counts semitones up from C: key 41 gives 49 % 12 = 1, the black key above C.
    /// </summary>
    static bool IsBlack(int key) => ((key + 8) % 12) is 1 or 3 or 6 or 8 or 10;
}
