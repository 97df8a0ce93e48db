/*
 * Runs the content builder's command line as top-level statements. Options are declared first,
 * each command's action reads its values back through those same option objects, and the final
 * Invoke runs the chosen action and returns its exit code. The build command gathers its options
 * into one BuildOptions for ContentBuilder.Build, while book passes its names one at a time to
 * BookBuilder.EnsureBook. Both set the sound font before any building starts, and both turn
 * expected failures into one line on the error stream and exit code 1.
 */
using System.CommandLine;
using System.Globalization;
using QVPlay.Content.Audio;
using QVPlay.Content.Build;

var outOption = new Option<string>("--out") { Description = "output folder (the server's content folder)", Required = true };
var onlyOption = new Option<string>("--only") { Description = "comma-separated parts: songs,languages,notices,scenes,store,books,lessons (default: all but books and lessons, which are built on first request)" };
var songsOption = new Option<string>("--songs") { Description = "comma-separated song ids to build (default: all)" };
var langOption = new Option<string>("--languages") { Description = "language letters to build, e.g. ke (default: all ten)" };
var flavourOption = new Option<string>("--flavour") { Description = "piano, drum or both (default)" };
var dateOption = new Option<string>("--date") { Description = "build date yyyy-MM-dd; release dates count back from it (default: today)" };
var soundFontOption = SoundFontOption();
var allOption = new Option<bool>("--all") { Description = "everything, every lesson book and lesson included (nothing is left to build on request)" };

var build = new Command("build", "build all content into a folder") { outOption, onlyOption, allOption, songsOption, langOption, flavourOption, dateOption, soundFontOption };
build.SetAction(r =>
{
    try
    {
        // Set inside the try, so a failure here of a kind that Failure knows is reported like a
        // build error.
        MusicRenderer.UseSoundFont(r.GetValue(soundFontOption));
        // Parts follows three cases: --all alone gives Everything, --all with --only throws, and
        // otherwise ParseParts decides. Leaving out --flavour sets both Piano and Drum. The date
        // must match yyyy-MM-dd exactly or ParseExact throws a FormatException, which the handler
        // below reports; without one, today's date in UTC is used.
        var options = new BuildOptions(r.GetValue(outOption)!)
        {
            Parts = r.GetValue(allOption)
                ? r.GetValue(onlyOption) is null ? Parts.Everything : throw new ArgumentException("--all and --only do not go together")
                : ParseParts(r.GetValue(onlyOption)),
            SongIds = Split(r.GetValue(songsOption)),
            Languages = r.GetValue(langOption) ?? "",
            Piano = r.GetValue(flavourOption) is null or "both" or "piano",
            Drum = r.GetValue(flavourOption) is null or "both" or "drum",
            Date = r.GetValue(dateOption) is { } d ? DateOnly.ParseExact(d, "yyyy-MM-dd", CultureInfo.InvariantCulture) : DateOnly.FromDateTime(DateTime.UtcNow),
            Log = Console.WriteLine,
        };
        ContentBuilder.Build(options);
        return 0;
    }
    catch (Exception e) when (Failure(e) is { } message)
    {
        // Reached only when Failure found a message; an exception for which it returns null passes
        // the filter uncaught. For an aggregate holding a NullReferenceException and then an
        // IOException, the IOException's text is printed.
        Console.Error.WriteLine("error: " + message);
        return 1;
    }
});

var bookOut = new Option<string>("--out") { Description = "content folder", Required = true };
var bookFlavour = new Option<string>("--flavour") { Description = "piano (default) or drum" };
var bookNames = new Argument<string[]>("names") { Description = "book names (tamarind1 … cedar3, drumclass1 … drumclass4) or lesson ids (LK001 …)" };
var bookSoundFont = SoundFontOption();
var book = new Command("book", "build lesson books or lessons that are not built yet") { bookOut, bookFlavour, bookNames, bookSoundFont };
book.SetAction(r =>
{
    bool piano = r.GetValue(bookFlavour) is null or "piano";
    MusicRenderer.UseSoundFont(r.GetValue(bookSoundFont));
    try
    {
        // Names are handled in order, and the first exception ends the loop, so later names are
        // not tried while results already printed stand. A null list counts as empty and exits
        // with 0.
        foreach (var name in r.GetValue(bookNames) ?? [])
            Console.WriteLine(QVPlay.Content.Books.BookBuilder.EnsureBook(r.GetValue(bookOut)!, piano, name, Console.WriteLine));
        return 0;
    }
    catch (Exception e) when (e is ArgumentException or IOException)
    {
        Console.Error.WriteLine("error: " + e.Message);
        return 1;
    }
});

var root = new RootCommand("QVPlay content builder") { build, book, QVPlay.Content.Midi.ImportCommand.Create() };
return root.Parse(args).Invoke();

// parallel steps wrap their failures; the user wants the first real one, not a stack trace
static string? Failure(Exception e) => e switch
{
    AggregateException a => a.Flatten().InnerExceptions.Select(Failure).FirstOrDefault(m => m is not null),
    FormatException or ArgumentException or IOException or InvalidDataException => e.Message,
    _ => null,
};

// Makes a new option on each call, so build and book each hold their own and read the value
// through it.
static Option<string> SoundFontOption() => new("--soundfont") { Description = MusicRenderer.SoundFontOptionHelp };

// Null or blank input gives an empty array, not null. Trimming happens before empty entries are
// dropped, so "LK001, ,LK002" gives two items.
static string[] Split(string? s) => string.IsNullOrWhiteSpace(s) ? [] : s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

// Combines the names as flags, ignoring case, so "songs,notices" gives both bits. An unknown name
// throws an ArgumentException, which the build action prints before returning 1.
static Parts ParseParts(string? s)
{
    if (string.IsNullOrWhiteSpace(s)) return Parts.All;
    var parts = Parts.None;
    foreach (var p in Split(s))
        parts |= Enum.TryParse<Parts>(p, ignoreCase: true, out var v) ? v : throw new ArgumentException($"unknown part '{p}'");
    return parts;
}
