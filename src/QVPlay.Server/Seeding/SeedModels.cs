using System.Globalization;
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

    public static InitRecord Default(string instrument) => new() { StudyVer = new int[instrument == "piano" ? 19 : 5] };

    /// <summary>Null when valid, else what is wrong.</summary>
    public string? Problem()
    {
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

/// <summary>One catalogue song (an entry of store/catalogue.{piano|drum}.json).</summary>
public sealed class SongRecord
{
    public string Id { get; set; } = "";
    public string Title { get; set; } = "";
    public string Artists { get; set; } = "";
    public int[] Levels { get; set; } = new int[6];
    public int Category1 { get; set; }
    public int Category2 { get; set; }
    public int Bpm { get; set; }
    /// <summary>Release date written year/month/day.</summary>
    public string Date { get; set; } = "";
    public int Ver { get; set; }
    public int PlVer { get; set; }
    /// <summary>Download size text per platform column: "A_MB", "I_MB", "P_MB".</summary>
    public Dictionary<string, string> Sizes { get; set; } = [];
    public string Comment { get; set; } = "";
    public int CoverVer { get; set; }
    public int Difficulty { get; set; }

    public string? Problem()
    {
        if (!InputRules.IsMusicId(Id)) return "the id is missing or not plain text";
        if (Levels.Length != 6) return "levels must hold six numbers";
        string[] texts = [Title, Artists, Date, Comment, .. Sizes.Keys, .. Sizes.Values];
        if (!texts.All(InputRules.IsPlain)) return "a text holds a separator or control character";
        if (new[] { Ver, PlVer, CoverVer, Difficulty }.Any(b => b is < 0 or > 255)) return "a version lies outside 0 to 255";
        var parts = Date.Split('/');
        if (parts.Length < 3 || !parts.Take(3).All(p => int.TryParse(p.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            return "the date is not year/month/day";
        return null;
    }

    /// <summary>The 21-field line of the music list; field 16 is the size for the platform's column.</summary>
    public string ReplyLine(string? sizeColumn)
    {
        string N(int value) => value.ToString(CultureInfo.InvariantCulture);
        var size = sizeColumn is not null && Sizes.TryGetValue(sizeColumn, out var s) ? s : "";
        return Reply.Record([
            Id, Title, Artists, .. Levels.Select(N), N(Category1), N(Category2), N(Bpm), "",
            Date, N(Ver), N(PlVer), size, "", Comment, N(CoverVer), N(Difficulty)]);
    }
}
