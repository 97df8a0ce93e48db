namespace QVPlay.Content.Books;

/// <summary>One lesson book (a sub-book of a series, or a drum class) and the ids of its pieces.</summary>
public sealed record Book(string Name, bool Piano, string Series, IReadOnlyList<string> PieceIds, double GradeFrom, double GradeTo);

/// <summary>
/// The books the lobby lists, with their piece ids and sizes. A series is graded from its first piece
/// to its last; later series start where earlier ones leave off.
/// </summary>
public static class BookCatalogue
{
    public static readonly IReadOnlyList<Book> All = Build();

    public static Book? Find(bool piano, string name) =>
        All.FirstOrDefault(b => b.Piano == piano && string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The book after <paramref name="name"/> in its series, or null after its last.</summary>
    public static Book? Next(bool piano, string name)
    {
        var book = Find(piano, name);
        if (book is null) return null;
        int at = ((List<Book>)All).IndexOf(book);
        return at + 1 < All.Count && All[at + 1].Series == book.Series ? All[at + 1] : null;
    }

    static List<Book> Build()
    {
        var books = new List<Book>();
        Series(books, true, "tamarind", [27, 34, 33, 25, 31, 20, 22, 20], n => "P9" + (299 + n), 0.0, 0.6);
        Series(books, true, "birchbasic", [24, 24, 24], n => "P" + (9000 + n), 0.0, 0.4);
        Series(books, true, "birch", [22, 22, 22, 22, 21], n => "P" + (9072 + n), 0.3, 0.8);
        Series(books, true, "cedar", [30, 30, 40], n => "P9" + (199 + n), 0.5, 1.0);
        Series(books, false, "drumclass", [20, 20, 20, 8], n => "D9" + (299 + n), 0.0, 1.0);
        return books;
    }

    static void Series(List<Book> books, bool piano, string series, int[] sizes, Func<int, string> id, double from, double to)
    {
        int total = sizes.Sum(), n = 1;
        for (int k = 0; k < sizes.Length; k++)
        {
            var ids = Enumerable.Range(n, sizes[k]).Select(id).ToList();
            double g0 = from + (to - from) * (n - 1) / total, g1 = from + (to - from) * (n - 1 + sizes[k]) / total;
            books.Add(new Book($"{series}{k + 1}", piano, series, ids, g0, g1));
            n += sizes[k];
        }
    }

    /// <summary>Lesson ids of one language code letter ("K", "E", "C", "J", …), 1 to 100.</summary>
    public static IEnumerable<string> LessonIds(char code) => Enumerable.Range(1, 100).Select(n => $"L{char.ToUpperInvariant(code)}{n:D3}");

    /// <summary>The lesson sets there are: the Chinese languages share "C", Indonesian uses "E".</summary>
    public const string LessonCodes = "KECJDSVF";
}
