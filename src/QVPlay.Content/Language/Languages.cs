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

    public static IReadOnlyList<string> Tips(char letter) => Lines($"tips.{letter}.txt");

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
