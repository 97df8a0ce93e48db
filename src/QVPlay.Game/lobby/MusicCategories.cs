using System.Globalization;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The music list's category entries and the rules that pick, order and search songs. Songs of category 99 are
/// hidden from every catalogue entry and every catalogue search.
/// </summary>
public static class MusicCategories
{
    public const string Favorites = "Favorites";
    public const string GameManager = "GameManager";
    /// <summary>The player's own MIDI files, imported on this machine (<see cref="IMySongs"/>).</summary>
    public const string MySongs = "My songs";
    public const int MySongsCategory = 7;
    public const int Hidden = 99;

    sealed record Entry(string Name, string TextKey, bool PianoOnly, bool ManagerOnly, Func<MusicInfo, bool, bool> Test);

    static readonly Entry[] s_entries =
    {
        new("Hot Song", "catHot", false, false, static (s, _) => s.category2 < 3),
        new("New Song", "catNew", false, false, static (s, _) => s.new_music),
        new("POP", "catPop", false, false, static (s, _) => s.category1 == 1),
        new("K-POP", "catKpop", false, false, static (s, _) => s.category1 == 2),
        new("Animaition", "catAnime", false, false, static (s, _) => s.category1 == 3),
        new("Kid Song", "catKids", false, false, static (s, _) => s.category1 == 4),
        new("Classic", "catClassic", true, false, static (s, _) => s.category1 == 5),
        new("Piano Song", "catPianoSong", true, false, static (s, _) => s.category1 == 6),
        new(MySongs, "catMySongs", false, false, static (s, _) => s.category1 == MySongsCategory),
        new(Favorites, "catFavorites", false, false, static (_, _) => false),
        new(GameManager, "catManager", false, true, static (s, piano) => s.category1 == ManagerCategory(piano)),
    };

    /// <summary>What the dropdown shows for an entry: its name in the interface language (the entry's own name without a pack).</summary>
    public static string Label(GM gm, string entry) =>
        Array.Find(s_entries, x => x.Name == entry) is { } e ? LanguageTexts.Get(gm, e.TextKey, e.Name) : entry;

    public static int ManagerCategory(bool piano) => piano ? 8 : 6;

    /// <summary>The dropdown's entries for a flavour and account, in order.</summary>
    public static List<string> Entries(bool piano, bool manager)
    {
        var list = new List<string>();
        foreach (var e in s_entries)
            if ((piano || !e.PianoOnly) && (manager || !e.ManagerOnly)) list.Add(e.Name);
        return list;
    }

    /// <summary>The catalogue songs of an entry (not "Favorites"), in catalogue order, hidden songs left out.</summary>
    public static List<MusicInfo> Select(IReadOnlyList<MusicInfo> catalogue, string entry, bool piano)
    {
        var list = new List<MusicInfo>();
        var e = Array.Find(s_entries, x => x.Name == entry.Trim());
        if (e == null) return list;
        foreach (var s in catalogue)
            if (s.category1 != Hidden && e.Test(s, piano)) list.Add(s);
        return list;
    }

    /// <summary>Songs whose title or artists contain <paramref name="text"/>, ignoring case (invariant upper case).</summary>
    public static List<MusicInfo> Search(IReadOnlyList<MusicInfo> source, string text, bool fromCatalogue, bool piano)
    {
        var wanted = text.Trim().ToUpper(CultureInfo.InvariantCulture);
        var list = new List<MusicInfo>();
        if (wanted.Length == 0) return list;
        var manager = ManagerCategory(piano);
        foreach (var s in source)
        {
            if (fromCatalogue && (s.category1 == Hidden || s.category1 == manager)) continue;
            if (Contains(s.title, wanted) || Contains(s.artists, wanted)) list.Add(s);
        }
        return list;
    }

    static int Key(in MusicInfo s, bool easyFirst) => easyFirst ? s.difficulty : byte.MaxValue - s.difficulty;

    static bool Contains(string? field, string upper) =>
        field != null && field.ToUpper(CultureInfo.InvariantCulture).Contains(upper, StringComparison.Ordinal);

    /// <summary>
    /// Orders by difficulty: ascending when the first sort toggle is on, descending when the second is, else left
    /// as it is. Returns which toggle decided (0 or 1), or -1 when the list was not compared.
    /// </summary>
    public static int Sort(List<MusicInfo> list, bool easyFirst, bool hardFirst)
    {
        if (list.Count < 2 || !(easyFirst || hardFirst)) return -1;
        // A stable counting sort on the one-byte key, so songs of equal difficulty keep their catalogue order; it
        // needs no comparer or sorting code made for the song type, which took milliseconds to compile on first use.
        var starts = new int[257];
        for (var i = 0; i < list.Count; i++) starts[Key(list[i], easyFirst) + 1]++;
        for (var k = 1; k < starts.Length; k++) starts[k] += starts[k - 1];
        var sorted = new MusicInfo[list.Count];
        for (var i = 0; i < list.Count; i++) sorted[starts[Key(list[i], easyFirst)]++] = list[i];
        list.Clear();
        list.AddRange(sorted);
        return easyFirst ? 0 : 1;
    }
}
