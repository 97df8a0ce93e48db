using System.Globalization;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The lesson books, drum classes and lessons: not in the catalogue, their entries are made here. Also the
/// sub-book boundaries of the piano books (a sub-book k holds the numbers n with boundary[k] &lt; n ≤ boundary[k + 1]).
/// </summary>
public static class LessonBooks
{
    public const int LessonCount = 100;

    public static readonly int[] tamarindNo = { 0, 27, 61, 94, 119, 150, 170, 192, 212 };
    public static readonly int[] birchbasicNo = { 0, 24, 48, 72 };
    public static readonly int[] birchNo = { 0, 22, 44, 66, 88, 109 };
    public static readonly int[] cedarNo = { 0, 30, 60, 100 };

    /// <summary>Per piano book toggle: its boundaries, first study mode and text key.</summary>
    public static readonly (int[] Bounds, GM.StudyMode First, string TextKey)[] PianoBooks =
    {
        (tamarindNo, GM.StudyMode.TAMARIND1, "tamarind"),
        (birchbasicNo, GM.StudyMode.BIRCHBASIC1, "birchBasic"),
        (birchNo, GM.StudyMode.BIRCH1, "birch"),
        (cedarNo, GM.StudyMode.CEDAR1, "cedar"),
    };

    /// <summary>Fixed names of the four drum classes.</summary>
    public static readonly string[] DrumClassNames = { "Drum Class 1", "Drum Class 2", "Drum Class 3", "Drum Class 4" };

    /// <summary>A book of <paramref name="count"/> entries: ids prefix + (first + i), titles "1" … count.</summary>
    public static List<MusicInfo> Book(string prefix, int first, int count, string artists, string mb, bool piano)
    {
        var list = new List<MusicInfo>(count);
        for (var i = 0; i < count; i++)
            list.Add(Entry(prefix + (first + i).ToString(CultureInfo.InvariantCulture), (i + 1).ToString(CultureInfo.InvariantCulture), artists, mb, piano));
        return list;
    }

    /// <summary>The 100 lessons for a language letter: "t" → LC, "i" → LE, otherwise L + the letter in upper case.</summary>
    public static List<MusicInfo> Lessons(string languageLetter, string artists, bool piano)
    {
        var list = new List<MusicInfo>(LessonCount);
        for (var n = 1; n <= LessonCount; n++)
        {
            var number = n.ToString("000", CultureInfo.InvariantCulture);
            list.Add(Entry(LessonId(languageLetter, number), number, artists, "4.2", piano));
        }
        return list;
    }

    public static string LessonId(string languageLetter, string number) => languageLetter switch
    {
        "t" => "LC" + number,
        "i" => "LE" + number,
        _ => "L" + languageLetter.ToUpperInvariant() + number,
    };

    static MusicInfo Entry(string id, string title, string artists, string mb, bool piano)
    {
        var level = new int[piano ? 6 : 5];
        level[piano ? 3 : 1] = 1;
        return new MusicInfo
        {
            musicID = id,
            title = title,
            artists = artists,
            level = level,
            mb = mb,
            date = "",
            comment = "",
        };
    }

    /// <summary>The entries of sub-book <paramref name="sub"/>, in book order, by the number in their titles.</summary>
    public static List<MusicInfo> SubBook(List<MusicInfo> book, int[] bounds, int sub)
    {
        var list = new List<MusicInfo>();
        if (sub < 0 || sub + 1 >= bounds.Length) return list;
        foreach (var s in book)
        {
            if (!int.TryParse(s.title, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) continue;
            if (n > bounds[sub] && n <= bounds[sub + 1]) list.Add(s);
        }
        return list;
    }

    /// <summary>The piano book toggle (0 … 3) and sub-book of a study mode; (0, 0) for anything else.</summary>
    public static (int Toggle, int Sub) PianoBookOf(GM.StudyMode mode)
    {
        var m = (int)mode;
        return m switch
        {
            < 8 and >= 0 => (0, m),
            <= 10 and >= 8 => (1, m - 8),
            <= 15 and >= 11 => (2, m - 11),
            <= 18 and >= 16 => (3, m - 16),
            _ => (0, 0),
        };
    }
}
