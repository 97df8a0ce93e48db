using System.Globalization;
using QVPlay.Content.Books;
using QVPlay.Content.Build;

namespace QVPlay.Content.Tests;

/// <summary>What a lesson book's download question says, and the part after an opened one being ready in time.</summary>
public sealed class BookSizeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "qvplay-books-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_lobbys_size_of_each_book_is_what_the_builder_makes()
    {
        // Study modes 0 … 22 are the books in the catalogue's order; the shipped program renders through a soundfont.
        Assert.Equal(BookCatalogue.All.Count, QVPlay.Game.Lobby.MusicChoice.mbyte.Length);
        var wrong = BookCatalogue.All.Select((b, i) => (b.Name, Shown: double.Parse(QVPlay.Game.Lobby.MusicChoice.mbyte[i], CultureInfo.InvariantCulture),
                Made: BookBuilder.EstimatedBytes(b, soundFont: true) / 1048576.0))
            .Where(x => Math.Abs(x.Shown - x.Made) > 0.05 * x.Made + 0.1).ToList();
        Assert.True(wrong.Count == 0, string.Join(", ", wrong.Select(w => $"{w.Name} shows {w.Shown} MB, makes {w.Made:0.0} MB")));
    }

    [Fact]
    public async Task Opening_a_part_builds_the_next_part_of_its_series_in_the_background()
    {
        // the two smallest drum classes
        Assert.True(OnDemand.Ensure(_dir, ContentPaths.BookBundle(false, "drumclass3"), new DateOnly(2026, 12, 1)));
        var next = Path.Combine(_dir, ContentPaths.BookBundle(false, "drumclass4"));
        // no wait on a time: the build reports when it is done, and the file is there then
        for (var i = 0; i < 6000 && !File.Exists(next); i++) await Task.Delay(100);
        Assert.True(File.Exists(next), "the next class was not built ahead");
        Assert.Null(BookCatalogue.Next(false, "drumclass4"));
        Assert.Equal("cedar2", BookCatalogue.Next(true, "cedar1")!.Name);
        Assert.Null(BookCatalogue.Next(true, "tamarind8"));
    }
}
