using System.Globalization;

namespace QVPlay.Bench.Entry;

/// <summary>
/// The lobby entry's figures: the frames from the start click on, by phase; the excepted ones (a scene's load and its
/// first draw behind the cover); the longest of the others with what they did; the splash's longest for comparison;
/// the goal judged for the way into the lobby and for the song list's first opening apart.
/// </summary>
sealed class EntryReport(List<EntryFrame> frames, int startFrame, int lobbyFrame, double goal)
{
    const int Longest = 12;

    /// <summary>Prints the report; true when no frame that counts passed the goal.</summary>
    public bool Print()
    {
        var entry = frames.Skip(startFrame).ToList();
        Console.WriteLine($"{frames.Count} frames, {entry.Count} from the start click (at {frames[startFrame].At:F2} s) on, the lobby's load at frame {lobbyFrame - startFrame} of those");
        Console.WriteLine("work = update + draw (the present apart); phase  frames   work over 4 ms   longest work   median present   longest period");
        foreach (var group in entry.GroupBy(f => (f.Scene, f.Stage, f.Phase)).OrderBy(g => g.First().At))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{group.Key.Scene + " " + group.Key.Stage + (group.Key.Stage.Length > 0 ? " " : "") + group.Key.Phase,-16} {group.Count(),6}   {group.Count(f => f.Work > goal),14}   {group.Max(f => f.Work),9:F2} ms   {Median(group.Select(f => f.Present)),11:F2} ms   {group.Max(f => f.Period),11:F2} ms"));

        Console.WriteLine("excepted (a scene's load, its first draw behind the cover):");
        Header();
        foreach (var f in entry.Where(f => f.Excepted)) Line(f);

        var counted = entry.Where(f => !f.Excepted).ToList();
        Console.WriteLine($"the {Longest} longest frames that count:");
        Header();
        foreach (var f in counted.OrderByDescending(f => f.Work).Take(Longest).OrderBy(f => f.At)) Line(f);

        Console.WriteLine("the splash's 5 longest frames before the start click (for comparison):");
        Header();
        foreach (var f in frames.Take(startFrame).OrderByDescending(f => f.Work).Take(5).OrderBy(f => f.At)) Line(f);

        // the way into the lobby and its menu, then the song list's first opening, each judged apart
        var entryMet = Verdict("the way into the lobby and its menu", counted.Where(f => f.Stage.Length == 0).ToList());
        var listMet = Verdict("the song list's first opening and the seconds after", counted.Where(f => f.Stage == "list").ToList());
        return entryMet && listMet;
    }

    bool Verdict(string what, List<EntryFrame> counted)
    {
        var over = counted.Count(f => f.Work > goal);
        var worst = counted.Count > 0 ? counted.Max(f => f.Work) : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {counted.Count} frames, {over} over {goal} ms (longest {worst:F2} ms), {counted.Sum(f => f.Compiling):F1} ms compiling on the main thread in them, {counted.Sum(f => f.Gen0)} gen-0 / {counted.Sum(f => f.Gen1)} gen-1 / {counted.Sum(f => f.Gen2)} gen-2 collections"));
        Console.WriteLine($"  goal, no frame over {goal} ms: {(over == 0 ? "met" : "NOT met")}");
        return over == 0;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static void Header() =>
        Console.WriteLine("     at  scene   phase    cover  +load   update    draw  present   period  compiling (methods)  gc 0/1/2 pause");

    static void Line(EntryFrame f) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{f.At,7:F2}  {f.Scene,-6}  {f.Phase,-7}  {f.Cover,5:F2}  {(f.SinceLoad < 0 ? "" : f.SinceLoad.ToString(CultureInfo.InvariantCulture)),5}  {f.Update,7:F2} {f.Draw,7:F2}  {f.Present,7:F2}  {f.Period,7:F2}  {f.Compiling,8:F2} ({f.Compiled,4})       {f.Gen0}/{f.Gen1}/{f.Gen2} {f.GcPause:F1}"));
}
