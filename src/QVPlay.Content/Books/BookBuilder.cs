using System.Collections.Concurrent;
using System.Diagnostics;
using QVPlay.Content.Build;
using QVPlay.Content.Bundles;
using QVPlay.Content.Language;
using QVPlay.Content.Music;

namespace QVPlay.Content.Books;

/// <summary>
/// Book and lesson bundles. They are heavy (hundreds of pieces with audio), so the full build leaves
/// them out unless asked and the server can build one on its first request with <see cref="EnsureBook"/>.
/// </summary>
public static class BookBuilder
{
    /// <summary>A book bundle: every piece of the book, graded across the book.</summary>
    /// <param name="parallel">How many pieces build at once (all cores when -1).</param>
    public static MemoryBundle Book(Book book, int parallel = -1)
    {
        var parts = new MemoryBundle[book.PieceIds.Count];
        Parallel.For(0, parts.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            parts[i] = new MemoryBundle();
            double grade = book.GradeFrom + (book.GradeTo - book.GradeFrom) * i / Math.Max(1, parts.Length - 1);
            PieceBuilder.Add(parts[i], book.PieceIds[i], book.Piano, grade);
        });
        var bundle = new MemoryBundle();
        foreach (var part in parts) foreach (var a in part.Assets) bundle.Add(a);
        return bundle;
    }

    /// <summary>
    /// The bundle's size before it is built, from the length of its pieces (composing them renders no audio):
    /// what the lobby asks about before the download. <paramref name="soundFont"/>: rendered through a soundfont,
    /// as the shipped program's server does.
    /// </summary>
    public static long EstimatedBytes(Book book, bool soundFont)
    {
        double seconds = 0;
        for (int i = 0; i < book.PieceIds.Count; i++)
        {
            double grade = book.GradeFrom + (book.GradeTo - book.GradeFrom) * i / Math.Max(1, book.PieceIds.Count - 1);
            seconds += PieceBuilder.Compose(book.PieceIds[i], book.Piano, grade).TotalSeconds;
        }
        return (long)(seconds * BytesPerSecond(book.Piano, soundFont));
    }

    // Measured on built books: an accompaniment and a metronome (lighter than a vocal track) and the score pages;
    // the drum pieces' accompaniment is thinner. Without a soundfont the built-in synthesizer's audio packs smaller.
    static double BytesPerSecond(bool piano, bool soundFont) => (piano ? 23_500 : 19_500) * (soundFont ? 1 : 17.0 / 30);

    /// <summary>
    /// Starts building the book after <paramref name="name"/> in its series in the background, so a player going on
    /// to it does not wait for its build; the finished task when there is none or it is built already.
    /// </summary>
    public static Task BuildNextInBackground(string outDir, bool piano, string name, Action<string>? log = null)
    {
        var next = BookCatalogue.Next(piano, name);
        if (next is null || File.Exists(Path.Combine(outDir, ContentPaths.BookBundle(piano, next.Name)))) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try { EnsureBook(outDir, piano, next.Name, log, background: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log?.Invoke($"building {next.Name} ahead failed: {e.Message}");
            }
        });
    }

    /// <summary>A lesson bundle: one piece, with the lesson's words in its language as lyrics.</summary>
    public static MemoryBundle Lesson(bool piano, string id)
    {
        if (id.Length != 5 || id[0] != 'L' || !BookCatalogue.LessonCodes.Contains(id[1]) || !int.TryParse(id[2..], out int n) || n is < 1 or > 100)
            throw new ArgumentException($"'{id}' is not a lesson id (L, a language code of {BookCatalogue.LessonCodes}, 001 to 100)");
        char letter = char.ToLowerInvariant(id[1]);
        var bundle = new MemoryBundle();
        // the music is the same in every language; only the words differ. A lesson shows one page, turned every bar.
        PieceBuilder.Add(bundle, id, piano, (n - 1) / 99.0, song => song with { Lyrics = LessonWords(song, letter, n) }, barsPerPage: 1);
        return bundle;
    }

    static List<Syllable> LessonWords(Composition song, char letter, int n)
    {
        var tips = Languages.Tips(letter);
        string title = $"{Languages.Text(letter, "lesson")} {n:D3}";
        var lines = new List<Syllable>();
        for (int bar = 0, i = 0; bar < song.Bars; bar += 4, i++)
            lines.Add(new(bar * song.BeatsPerBar, i == 0 ? title : tips[(n + i) % tips.Count]));
        return lines;
    }

    static readonly ConcurrentDictionary<string, object> Gates = new();

    /// <summary>
    /// The path of a book ("tamarind3") or lesson ("LK001") bundle under <paramref name="outDir"/>, built first
    /// when it is not there yet. Safe to call from several requests at once: one builds, the others wait.
    /// </summary>
    /// <param name="background">Built ahead of a request: on a quarter of the cores, so what is asked for now goes first.</param>
    public static string EnsureBook(string outDir, bool piano, string name, Action<string>? log = null, bool background = false)
    {
        bool lesson = name.Length == 5 && name[0] is 'L' or 'l' && char.IsDigit(name[^1]);
        string path = Path.Combine(outDir, lesson ? ContentPaths.LessonBundle(piano, name) : ContentPaths.BookBundle(piano, name.ToLowerInvariant()));
        if (File.Exists(path)) return path;
        lock (Gates.GetOrAdd(path, _ => new object()))
        {
            if (File.Exists(path)) return path;
            var clock = Stopwatch.StartNew();
            log?.Invoke($"building {(lesson ? "lesson" : "book")} {name}");
            MemoryBundle bundle;
            if (lesson) bundle = Lesson(piano, name.ToUpperInvariant());
            else bundle = Book(BookCatalogue.Find(piano, name) ?? throw new ArgumentException($"no {(piano ? "piano" : "drum")} book '{name}'"),
                background ? Math.Max(1, Environment.ProcessorCount / 4) : -1);
            BundleFile.WriteFile(path, bundle);
            log?.Invoke($"built {name} in {clock.Elapsed.TotalSeconds:0.0} s ({new FileInfo(path).Length / 1048576.0:0.0} MB)");
            return path;
        }
    }

    /// <summary>
    /// Builds every book and/or every lesson of the selected flavours that is not built yet, logging how far it
    /// has got. Books build their pieces side by side already; lessons are one piece each, so they go side by side.
    /// </summary>
    public static void BuildAll(BuildOptions o, bool books, bool lessons)
    {
        var bookWork = o.Flavours().SelectMany(piano => BookCatalogue.All.Where(b => books && b.Piano == piano).Select(b => (Piano: piano, Name: b.Name))).ToList();
        var lessonWork = o.Flavours().SelectMany(piano => (lessons ? BookCatalogue.LessonCodes : "")
            .SelectMany(code => BookCatalogue.LessonIds(code)).Select(id => (Piano: piano, Name: id))).ToList();
        int total = bookWork.Count + lessonWork.Count, done = 0, lastShown = 0;
        var clock = Stopwatch.StartNew();
        var progress = new object();
        void Done(string what, bool always)
        {
            lock (progress)
            {
                done++;
                // a line per book, and one per twentieth of the lessons: 1,600 lines would bury the rest
                if (!always && done != total && (done - lastShown) * 20 < lessonWork.Count) return;
                lastShown = done;
                o.Log($"[{done}/{total}] {what} ({clock.Elapsed.TotalSeconds:0} s)");
            }
        }
        foreach (var (piano, name) in bookWork)
        {
            EnsureBook(o.OutDir, piano, name);
            Done($"{(piano ? "piano" : "drum")} book {name}", always: true);
        }
        Parallel.ForEach(lessonWork, w =>
        {
            EnsureBook(o.OutDir, w.Piano, w.Name);
            Done($"{(w.Piano ? "piano" : "drum")} lesson {w.Name}", always: false);
        });
    }
}
