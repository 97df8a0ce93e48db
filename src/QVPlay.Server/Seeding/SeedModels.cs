/*
 * Holds the start-up record and the rules for catalogue songs, each with a check and a conversion
 * to the text the game receives. ContentSeeder calls the Problem methods before storing, and the
 * reply methods rely on that: they do not check again for separators, nulls or the number of
 * levels. Fields in the replies are found by position, so their order and the empty placeholders
 * must stay as they are.
 */
using System.Globalization;
using QVPlay.Content.Catalogue;
using QVPlay.Server.Accounts;
using QVPlay.Server.Wire;

namespace QVPlay.Server.Seeding;

/// <summary>The start-up record of one flavour (store/init.{piano|drum}.json).</summary>
public sealed class InitRecord
{
    public int SceneVer { get; set; }
    public int LanguageVer { get; set; }
    public int UpdateVer { get; set; }
    public int[] StudyVer { get; set; } = [];
    public int System { get; set; }
    public int ClearCache { get; set; }
    public int Notices { get; set; }
    public int Tutorial { get; set; }
    public int Urgent { get; set; }
    public int DataType { get; set; }
    public int SpriteType { get; set; }
    public int LessonAvailableNo { get; set; }
    public string HomePage { get; set; } = "";

    /// <summary>
    /// The array length sets how many study versions the reply carries: 19 for "piano", 5 for
    /// another name, each starting at 0.
    /// </summary>
    public static InitRecord Default(string instrument) => new() { StudyVer = new int[instrument == "piano" ? 19 : 5] };

    /// <summary>Null when valid, else what is wrong.</summary>
    public string? Problem()
    {
        // Must come first: JSON can put null into these properties despite their non-nullable
        // types, and the spread below would then throw.
        if (StudyVer is null || HomePage is null) return "studyVer and homePage may not be null";
        // Gathers the values limited to one byte, study versions included, so a single range test
        // covers them.
        int[] bytes = [SceneVer, LanguageVer, UpdateVer, System, Notices, Tutorial, Urgent, DataType, SpriteType, .. StudyVer];
        if (bytes.Any(b => b is < 0 or > 255)) return "a version or flag lies outside 0 to 255";
        if (StudyVer.Length > 64) return "too many study versions";
        if (!InputRules.IsPlain(HomePage)) return "the home page holds a separator";
        return null;
    }

    /// <summary>Lines 2 to 15 of the start-up reply. Study items carry a three-character tag the game skips.</summary>
    public IEnumerable<string> ReplyLines()
    {
        string N(int value) => value.ToString(CultureInfo.InvariantCulture);
        yield return N(SceneVer);
        yield return N(LanguageVer);
        yield return N(UpdateVer);
        // Versions 3 and 0 give "ver3|ver0"; an empty array gives an empty line, so the later
        // lines keep their places.
        yield return string.Join('|', StudyVer.Select(v => "ver" + N(v)));
        yield return N(System);
        yield return N(ClearCache);
        yield return N(Notices);
        yield return N(Tutorial);
        yield return N(Urgent);
        yield return N(DataType);
        yield return N(SpriteType);
        yield return "";
        yield return N(LessonAvailableNo);
        yield return HomePage;
    }
}

/// <summary>The store's checks of a catalogue song (one entry of store/catalogue.{piano|drum}.json) and its music-list line.</summary>
public static class SongRecordRules
{
    /// <summary>
    /// Returns the first problem found. The null tests come before the texts are gathered and the
    /// date is split, because both steps need real values.
    /// </summary>
    public static string? Problem(this SongRecord song)
    {
        if (!InputRules.IsMusicId(song.Id)) return "the id is missing or not plain text";
        if (song.Title is null || song.Artists is null || song.Date is null || song.Comment is null || song.Sizes is null || song.Sizes.Values.Any(v => v is null))
            return "a text is null";
        // The six levels fill six fields of the reply line; another count would shift the fields
        // after them.
        if (song.Levels is not { Length: 6 }) return "levels must hold six numbers";
        // The size column names are checked along with the texts, although the reply line carries
        // just a size value.
        string[] texts = [song.Title, song.Artists, song.Date, song.Comment, .. song.Sizes.Keys, .. song.Sizes.Values];
        if (!texts.All(InputRules.IsPlain)) return "a text holds a separator or control character";
        if (new[] { song.Ver, song.PlVer, song.CoverVer, song.Difficulty }.Any(b => b is < 0 or > 255)) return "a version lies outside 0 to 255";
        if (!IsCalendarDate(song.Date)) return "the date is not a real year/month/day";
        return null;
    }

    /// <summary>The game builds a date from the first three parts; one it cannot build fails its whole music list.</summary>
    private static bool IsCalendarDate(string date)
    {
        var parts = date.Split('/');
        // Parts after the third are ignored, so "2024/2/29/x" passes.
        if (parts.Length < 3) return false;
        var numbers = new int[3];
        // NumberStyles.None admits digits alone, so "+5" and "-5" fail; the trim makes " 5 "
        // acceptable.
        for (var i = 0; i < 3; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        // Year and month are tested first because DaysInMonth throws when they are out of range.
        // For 2023/2/29 it returns 28, so the date is refused, while 2024/2/29 passes.
        return numbers[0] is >= 1 and <= 9999 && numbers[1] is >= 1 and <= 12
               && numbers[2] >= 1 && numbers[2] <= DateTime.DaysInMonth(numbers[0], numbers[1]);
    }

    /// <summary>The 21-field line of the music list; field 16 is the size for the platform's column.</summary>
    public static string ReplyLine(this SongRecord song, string? sizeColumn)
    {
        string N(int value) => value.ToString(CultureInfo.InvariantCulture);
        // A null or unknown column gives an empty field, not a missing one, so the count of fields
        // holds.
        var size = sizeColumn is not null && song.Sizes.TryGetValue(sizeColumn, out var s) ? s : "";
        // Three texts, six levels and twelve more fields make 21. The size is field 16 counted
        // from zero, the seventeenth in the list.
        return Reply.Record([
            song.Id, song.Title, song.Artists, .. song.Levels.Select(N), N(song.Category1), N(song.Category2), N(song.Bpm), "",
            song.Date, N(song.Ver), N(song.PlVer), size, "", song.Comment, N(song.CoverVer), N(song.Difficulty)]);
    }
}
