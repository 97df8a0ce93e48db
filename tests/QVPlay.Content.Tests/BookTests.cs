/*
 * Pins the numbering and contents of the practice books, then proves that the game can read what
 * the builder writes. The catalogue tests need no files, while the bundle test builds one small
 * drum book in a temporary folder and feeds it to the game's own parser. Lessons are built in
 * memory and their text entries are read directly from the bundle.
 */
using QVPlay.Content.Books;
using QVPlay.Content.Build;

namespace QVPlay.Content.Tests;

public class BookTests
{
    [Fact]
    public void Books_hold_the_pieces_the_lobby_lists_with_their_ids()
    {
        // Adds up the pieces of all books that share a series name, so how a series is divided
        // into books does not affect the totals.
        int Count(string series) => BookCatalogue.All.Where(b => b.Series == series).Sum(b => b.PieceIds.Count);
        Assert.Equal((212, 72, 109, 100, 68), (Count("tamarind"), Count("birchbasic"), Count("birch"), Count("cedar"), Count("drumclass")));
        // Ids run on without gaps across a series: P9300 to P9511 is 212 ids, the total expected
        // for tamarind above.
        Assert.Equal("P9300", BookCatalogue.Find(true, "tamarind1")!.PieceIds[0]);
        Assert.Equal("P9511", BookCatalogue.Find(true, "tamarind8")!.PieceIds[^1]);
        // sub-book 4 of Tamarind holds the songs numbered 95 to 119
        Assert.Equal(("P9394", "P9418"), (BookCatalogue.Find(true, "tamarind4")!.PieceIds[0], BookCatalogue.Find(true, "tamarind4")!.PieceIds[^1]));
        // P9073 to P9181 likewise spans the 109 pieces of birch.
        Assert.Equal(("P9073", "P9181"), (BookCatalogue.Find(true, "birch1")!.PieceIds[0], BookCatalogue.Find(true, "birch5")!.PieceIds[^1]));
        Assert.Equal(("P9260", "P9299"), (BookCatalogue.Find(true, "cedar3")!.PieceIds[0], BookCatalogue.Find(true, "cedar3")!.PieceIds[^1]));
        Assert.Equal("D9367", BookCatalogue.Find(false, "drumclass4")!.PieceIds[^1]);
        Assert.Equal(["LK001", "LK100"], new[] { BookCatalogue.LessonIds('k').First(), BookCatalogue.LessonIds('k').Last() });
    }

    [Fact]
    public void Pieces_grow_harder_through_a_series()
    {
        // Notes per second of playing time in the first chart, so a long piece does not count as
        // harder just for having more notes.
        double Density(string id, double grade)
        {
            var song = PieceBuilder.Compose(id, true, grade);
            var chart = PieceBuilder.Charts(song, true, grade)[0];
            return chart.Notes.Count / song.PlaySeconds;
        }
        // The easy piece at grade 0 must have less than half the note density of the hard one at
        // grade 1, and the next check wants a slower tempo too.
        Assert.True(Density("P9300", 0) * 2 < Density("P9299", 1));
        Assert.True(PieceBuilder.Compose("P9300", true, 0).Bpm < PieceBuilder.Compose("P9299", true, 1).Bpm);
    }

    [Fact]
    public void Book_bundle_opens_and_every_piece_parses()
    {
        string dir = Path.Combine(Path.GetTempPath(), "qvbook-" + Guid.NewGuid().ToString("N"));
        try
        {
            var logs = new List<string>();
            string path = BookBuilder.EnsureBook(dir, false, "drumclass4", logs.Add);
            Assert.Equal(Path.Combine(dir, ContentPaths.BookBundle(false, "drumclass4")), path);
            Assert.Contains(logs, l => l.StartsWith("built drumclass4"));
            var bundle = Bundles.Open(path);
            foreach (var id in BookCatalogue.Find(false, "drumclass4")!.PieceIds)
            {
                Assert.NotNull(bundle.KindOf(id + ".ogg"));
                Assert.NotNull(bundle.KindOf(id + "_v.ogg"));
                Assert.NotNull(bundle.LoadText(id + "_ml.txt"));
                foreach (var code in new[] { "n", "er" })
                {
                    // A fresh parser for each chart keeps the state left by one from satisfying
                    // the checks on the next.
                    using var parser = new GameParser(piano: false);
                    Assert.True(parser.Chart(bundle.LoadText($"{id}_{code}.txt")!));
                    Assert.NotEmpty(parser.GM.playerMusicData.noteClass);
                    // Integer division rounds half the tick count up, so 7 ticks need 4 page
                    // sprites. Sprite names use the id in lower case, unlike the text and audio
                    // entries.
                    Assert.Equal((parser.GM.playMusicSelect.jointTickTime.Length + 1) / 2, bundle.LoadSprites($"{id.ToLowerInvariant()}_{code}").Length);
                }
            }
            using (var game = new GameParser(piano: false))
            {
                string id = BookCatalogue.Find(false, "drumclass4")!.PieceIds[^1];
                // The status text is compared exactly, so its spelling has to stay as the game
                // returns it.
                Assert.Equal("MusicData Succesfully", game.LoadBundle(path, id, 4));
                Assert.NotNull(game.GM.playerMusicData.musicDataVoice);
            }
            // a second request serves the file already built
            logs.Clear();
            BookBuilder.EnsureBook(dir, false, "drumclass4", logs.Add);
            Assert.Empty(logs);
        }
        finally
        {
            // Also covers a folder that was never created, so a failed build is reported instead
            // of the cleanup error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Lesson_carries_its_language_in_the_lyrics()
    {
        var bundle = BookBuilder.Lesson(true, "LK001");
        var lyrics = System.Text.Encoding.UTF8.GetString(bundle.Find("LK001_ml.txt")!.Data);
        Assert.Contains("레슨 001", lyrics);
        // a lesson's one page is turned at every bar line, so it holds one bar
        string chart = System.Text.Encoding.UTF8.GetString(bundle.Find("LK001_n.txt")!.Data);
        // The part after the first "=" is split on "|", and each entry needs its own sprite; a
        // part with no "|" counts as one.
        Assert.Equal(chart.Split('=')[1].Split('|').Length, bundle.Find("lk001_n")!.Sprites!.Count);
        var english = System.Text.Encoding.UTF8.GetString(BookBuilder.Lesson(true, "LE001").Find("LE001_ml.txt")!.Data);
        Assert.Contains("Lesson 001", english);
        // An unknown language letter and a number past 100 are both refused. Assert.Throws wants
        // exactly ArgumentException, so a derived type would fail.
        Assert.Throws<ArgumentException>(() => BookBuilder.Lesson(true, "LX001"));
        Assert.Throws<ArgumentException>(() => BookBuilder.Lesson(true, "LK101"));
    }
}
