using System.Reflection;

namespace QVPlay.Content.Language;

/// <summary>The ten interface languages, their text tables and tips (embedded "key|text" and one-tip-per-line files).</summary>
public static class Languages
{
    /// <summary>Letters in language-index order.</summary>
    public const string Letters = "kectjdsvif";

    /// <summary>The language whose lesson set a language plays: "t" shares the "c" lessons, "i" takes the English ones.</summary>
    public static char LessonLetter(char letter) => letter switch { 't' => 'c', 'i' => 'e', _ => letter };

    public static bool IsCjk(char letter) => letter is 'k' or 'c' or 't' or 'j';

    /// <summary>Key to text in file order; texts keep the two-character "\n" escapes the game converts.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Texts(char letter)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var line in Lines($"texts.{letter}.txt"))
        {
            int bar = line.IndexOf('|');
            if (bar <= 0) throw new InvalidDataException($"text table '{letter}' has a line without a key: {line}");
            list.Add(new(line[..bar], line[(bar + 1)..]));
        }
        return list;
    }

    public static string Text(char letter, string key) =>
        Texts(letter).FirstOrDefault(p => p.Key == key).Value ?? throw new KeyNotFoundException($"text '{key}' missing for '{letter}'");

    /// <summary>The tips that hold for both flavours: the loading screen's (its request names no flavour) and the lessons' words.</summary>
    public static IReadOnlyList<string> Tips(char letter) => AllTips(letter).Where(t => t.Flavour == "both").Select(t => t.Text).ToList();

    /// <summary>The tip that explains a tutorial page's <paramref name="topic"/> ("freePlay", "practice", "study", "sync", "favorites") in a flavour.</summary>
    public static string TopicTip(char letter, string topic, bool piano) =>
        AllTips(letter).FirstOrDefault(t => t.Topic == topic && t.HoldsFor(piano))?.Text
            ?? throw new KeyNotFoundException($"no '{topic}' tip for '{letter}' ({(piano ? "piano" : "drum")})");

    /// <summary>The tips of no one page that hold for a flavour (the notices).</summary>
    public static IReadOnlyList<string> GeneralTips(char letter, bool piano) =>
        AllTips(letter).Where(t => t.Topic == "general" && t.HoldsFor(piano)).Select(t => t.Text).ToList();

    /// <summary>Every tip's text, whatever it is for (what the pack's font must draw).</summary>
    public static IEnumerable<string> AllTipTexts(char letter) => AllTips(letter).Select(t => t.Text);

    /// <summary>One line of a tip table: "topic|flavour|text", flavour "both", "piano" or "drum".</summary>
    sealed record Tip(string Topic, string Flavour, string Text)
    {
        public bool HoldsFor(bool piano) => Flavour == "both" || Flavour == (piano ? "piano" : "drum");
    }

    static List<Tip> AllTips(char letter) => Lines($"tips.{letter}.txt").Select(line =>
    {
        var parts = line.Split('|', 3);
        if (parts.Length != 3 || parts[1] is not ("both" or "piano" or "drum"))
            throw new InvalidDataException($"tip table '{letter}' has a line that is not topic|flavour|text: {line}");
        return new Tip(parts[0], parts[1], parts[2]);
    }).ToList();

    /// <summary>The tip field of the tip reply: every tip followed by "=".</summary>
    public static string TipWire(char letter) => string.Concat(Tips(letter).Select(t => t.Replace("=", "-") + "="));

    static List<string> Lines(string resource)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"no embedded resource {resource}");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
    }
}
