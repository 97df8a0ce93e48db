/*
 * Renders one engraved page and the same-numbered page of the chart's piano roll for four kinds of
 * piece, and fails when the engraved page has too little dark ink. Piece turns a name into a song,
 * its chart, the piano flag and a zero-based page; the test renders both atlases from these and
 * cuts that page out of each. The side-by-side PNG is drawn whenever the ink check passes, but
 * saved only when the environment names a folder. ImportedFixture also serves the layout tests.
 */
using QVPlay.Content.Art;
using QVPlay.Content.Books;
using QVPlay.Content.Bundles;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Charts;
using QVPlay.Content.Engraving;
using QVPlay.Content.Midi;
using QVPlay.Content.Music;
using SkiaSharp;

namespace QVPlay.Content.Tests.Engraving;

/// <summary>
/// Engraved pages of a catalogue song, a lesson piece, an imported file and a drum song, each beside a piano roll of
/// the same chart; written to the folder QVPLAY_SCREENSHOTS names (the README's pictures), checked for ink always.
/// </summary>
public class EngravedPagePictures
{
    /// <summary>
    /// Each name is both the case Piece switches on and the file name of the saved PNG.
    /// </summary>
    public static TheoryData<string> Pieces => new() { "score-page-catalogue", "score-page-lesson", "score-page-imported", "score-page-drum" };

    [Theory, MemberData(nameof(Pieces))]
    public void An_engraved_page_is_drawn_beside_its_chart(string name)
    {
        var (song, chart, piano, page) = Piece(name);
        var (sheet, rects) = EngravedPages.RenderAtlas(song, chart, piano, "x", 2);
        var (roll, rollRects) = ScorePages.RenderAtlas(chart, piano, "x", 2);
        using var engraved = SKBitmap.Decode(sheet);
        using var rolled = SKBitmap.Decode(roll);
        var r = rects[page];
        var rr = rollRects[page];
        Assert.True(Inked(engraved, r), "the engraved page is blank");
        // The canvas leaves a 12 pixel gap between the pages and is as tall as the taller one, so
        // pages of different heights both fit uncut.
        var png = Png.Render(r.Width + rr.Width + 12, Math.Max(r.Height, rr.Height), c =>
        {
            c.Clear(SKColors.White);
            using var a = SKImage.FromBitmap(engraved);
            using var b = SKImage.FromBitmap(rolled);
            c.DrawImage(a, new SKRect(r.X, r.Y, r.X + r.Width, r.Y + r.Height), new SKRect(0, 0, r.Width, r.Height), new SKSamplingOptions(SKFilterMode.Nearest), null);
            c.DrawImage(b, new SKRect(rr.X, rr.Y, rr.X + rr.Width, rr.Y + rr.Height), new SKRect(r.Width + 12, 0, r.Width + 12 + rr.Width, rr.Height), new SKSamplingOptions(SKFilterMode.Nearest), null);
        });
        var folder = Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
    }

    static (Composition Song, Chart Chart, bool Piano, int Page) Piece(string name)
    {
        switch (name)
        {
            case "score-page-catalogue":
                {
                    var song = Composer.Compose(DemoCatalogue.Piano.First(s => s.Id == "P0003").Plan);
                    return (song, PianoCharts.Make(song, "h"), true, 2);
                }
            case "score-page-lesson":
                {
                    var song = PieceBuilder.Compose("LE050", true, 0.5);
                    return (song, PieceBuilder.Charts(song, true, 0.5)[0], true, 1);
                }
            case "score-page-drum":
                {
                    var song = Composer.Compose(DemoCatalogue.Drum.First(s => s.Id == "D0002").Plan);
                    return (song, DrumCharts.Make(song, "o"), false, 2);
                }
            // The name score-page-imported has no case of its own and lands here. The fixture goes
            // through a real file because MidiReader.Read is given a path; the process id and GUID
            // keep parallel runs apart, and the finally removes the file even when reading throws.
            default:
                {
                    var path = Path.Combine(Path.GetTempPath(), $"qvengrave-{Environment.ProcessId}-{Guid.NewGuid():N}.mid");
                    File.WriteAllBytes(path, ImportedFixture());
                    try
                    {
                        var song = MidiSong.From(MidiReader.Read(path), true, HandRequest.Choose).Song;
                        return (song, PianoCharts.Make(song, "h"), true, 0);
                    }
                    finally { File.Delete(path); }
                }
        }
    }

    /// <summary>A file in 3/4 with a dotted rhythm, triplets, an accidental and a note tied over the bar line.</summary>
    internal static byte[] ImportedFixture()
    {
        // Times and lengths are in ticks, q to a quarter, so a 3/4 bar is 3q long. The right-hand
        // note at 8q lasts 2q and crosses the bar line at 9q; the one at 10q crosses the line at
        // 12q. In the left hand key 50 sounds from 6q to 12q while two others start at 9q.
        const int q = SmfTrack.Quarter;
        var conductor = new SmfTrack().Tempo(0, 96).TimeSignature(0, 3, 2);
        var right = new SmfTrack().Name("Right Hand").Programme(1, 1)
            .Note(0, 1, 67, q * 3 / 2).Note(q * 3 / 2, 1, 69, q / 2).Note(2 * q, 1, 71, q)
            .Note(3 * q, 1, 72, q / 3).Note(3 * q + q / 3, 1, 74, q / 3).Note(3 * q + 2 * q / 3, 1, 76, q / 3).Note(4 * q, 1, 78, 2 * q)
            .Note(6 * q, 1, 79, q).Note(7 * q, 1, 77, q / 2).Note(7 * q + q / 2, 1, 76, q / 2).Note(8 * q, 1, 74, 2 * q)
            .Note(10 * q, 1, 72, q * 3);
        var left = new SmfTrack().Name("Left Hand").Programme(2, 1)
            .Note(0, 2, 43, 3 * q).Note(0, 2, 50, 3 * q).Note(3 * q, 2, 48, q).Note(4 * q, 2, 52, q).Note(5 * q, 2, 55, q)
            .Note(6 * q, 2, 50, 6 * q).Note(9 * q, 2, 54, 3 * q / 2).Note(9 * q, 2, 45, 3 * q);
        return SmfTrack.File(conductor, right, left);
    }

    /// <summary>
    /// Looks at every second pixel both ways, a quarter of the page, so more than 500 hits stand
    /// for roughly 2000 dark pixels. Only red is read, and a value below 90 counts as dark.
    /// </summary>
    static bool Inked(SKBitmap bmp, AtlasRect r)
    {
        int dark = 0;
        for (int y = r.Y; y < r.Y + r.Height; y += 2)
            for (int x = r.X; x < r.X + r.Width; x += 2)
                if (bmp.GetPixel(x, y).Red < 90) dark++;
        return dark > 500;
    }
}
