using QVPlay.Content.Art;
using QVPlay.Content.Bundles;
using QVPlay.Content.Charts;
using QVPlay.Content.Music;

namespace QVPlay.Content.Engraving;

/// <summary>
/// The score pages of a chart, engraved: two bars a page (the play screen shows two pages and walks over four bars),
/// one bar a page for lessons (their screen shows one page, turned at every bar line). Without a music font the pages
/// fall back to the piano-roll drawing, with one log line.
/// </summary>
public static class EngravedPages
{
    const int Gap = 2;

    static readonly Lazy<MusicFont?> Font = new(() =>
    {
        var font = MusicFont.Load();
        if (font is null) Console.Error.WriteLine($"score pages: no music font ({MusicFont.FileName}, Debian fonts-noto-core) found; drawing piano-roll pages");
        return font;
    });

    /// <summary>The pages as one atlas, named <paramref name="id"/>_code_n.png.</summary>
    /// <param name="bands">Where the sheet is drawn, kept from one chart's sheet to the next (a new one when null).</param>
    public static (byte[] Png, List<AtlasRect> Rects) RenderAtlas(Composition song, Chart chart, bool piano, string id, int barsPerPage, PngBands? bands = null)
    {
        var font = Font.Value;
        if (font is null) return ScorePages.RenderAtlas(chart, piano, id, barsPerPage);
        var score = ScoreWriter.Write(song, chart, piano);
        var geometry = piano ? PageGeometry.Piano(barsPerPage) : PageGeometry.Drum(barsPerPage);
        int pages = PageLayouter.PageCount(score, barsPerPage);
        int w = geometry.Width, h = geometry.Height;
        int cols = Math.Max(1, Math.Min(pages, Atlas.MaxWidth / (w + Gap)));
        int rows = Math.Max(1, (pages + cols - 1) / cols);
        var rects = new List<AtlasRect>();
        var drawer = new PageDrawer(font);
        {
            for (int page = 0; page < pages; page++)
                rects.Add(new AtlasRect($"{id}_{chart.Code}_{page + 1}.png", page % cols * (w + Gap), page / cols * (h + Gap), w, h));
            // a row of pages at a time: the sheet of a long song is tens of megabytes as pixels
            using var own = bands is null ? new PngBands() : null;
            var png = (bands ?? own!).Write(cols * (w + Gap), rows * (h + Gap), h + Gap, (c, top) =>
            {
                foreach (var (rect, page) in rects.Select((r, i) => (r, i)).Where(p => p.r.Y == top))
                {
                    c.Save();
                    c.Translate(rect.X, rect.Y);
                    c.ClipRect(new SkiaSharp.SKRect(0, 0, w, h));
                    drawer.Draw(c, PageLayouter.Lay(score, geometry, page));
                    c.Restore();
                }
            });
            return (png, rects);
        }
    }
}
