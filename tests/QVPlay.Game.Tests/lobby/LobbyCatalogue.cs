/*
 * Supplies the fixed songs that lobby tests list, sort and open. Tests refer to them by id and
 * rely on their categories, difficulties and levels, so changing an entry can change what those
 * tests expect.
 */
namespace QVPlay.Game.Tests.Lobby;

/// <summary>A small catalogue covering every category rule, hidden and manager songs, and titles for the search cases.</summary>
static class LobbyCatalogue
{
    /// <summary>
    /// The six level slots stand for difficulties 1 to 6. The default turns on slots 2, 3 and 4
    /// counted from 0, which are difficulties 3, 4 and 5.
    /// </summary>
    public static MusicInfo Song(string id, string title, string artist, int cat1, int cat2 = 9, byte difficulty = 1,
        bool isNew = false, string comment = "", int[]? level = null) => new()
        {
            musicID = id,
            title = title,
            artists = artist,
            category1 = cat1,
            category2 = cat2,
            difficulty = difficulty,
            new_music = isNew,
            comment = comment,
            level = level ?? new[] { 0, 0, 1, 1, 1, 0 },
            date = "",
            mb = "12.5",
            ver = 1,
            bpm = 120,
        };

    /// <summary>
    /// P0010 stops at difficulty 4 so that a test can step against the end of its levels. P0009,
    /// P0001 and P0004 have difficulties 1, 3 and 4, which fixes their sorted order.
    /// </summary>
    public static readonly MusicInfo[] Piano =
    {
        Song("P0001", "K-Pop Sunrise", "Haneul", 2, cat2: 1, difficulty: 3),
        Song("P0002", "Quiet Lake", "Popo", 1, cat2: 5, difficulty: 1, isNew: true),
        Song("P0003", "Neon", "Cobalt", 1, cat2: 2, difficulty: 2),
        Song("P0004", "桜のうた", "ミラ", 3, difficulty: 4),
        Song("P0005", "Twinkle", "Kids", 4, difficulty: 2, isNew: true),
        Song("P0006", "Sonatina", "Ensemble", 5, difficulty: 5),
        Song("P0007", "Glass Piano", "Mira", 6, difficulty: 2, comment: "Creating"),
        Song("P0008", "Staff Pop Check", "QV Staff", 8, difficulty: 1),
        Song("P0009", "Hidden Pop", "QV Staff", 99, cat2: 0, difficulty: 1, isNew: true),
        Song("P0010", "Harbour", "Lumen", 1, cat2: 9, difficulty: 4, level: new[] { 0, 0, 1, 1, 0, 0 }),
        Song("U0A1B2C3D4E5F", "Minuet", "My songs", MusicCategories.MySongsCategory, difficulty: 2),
    };
}
