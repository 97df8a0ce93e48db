/*
 * Holds two fixed song lists, one for piano and one for drum, and For picks between them. Each row
 * joins the details shown in the music list with a plan packed by P. SongBuilder composes that
 * plan, derives the charts and audio from the result, and copies the row's details into the store
 * record. A row must sit in the list that matches its id, because SongBuilder takes the flavour
 * from the id's first letter and not from the list.
 */
using QVPlay.Content.Music;

namespace QVPlay.Content.Catalogue;

/// <summary>
/// The demo songs. Categories follow the music list: 1 pop, 2 K-pop, 3 animation, 4 kids, 5 classic,
/// 6 piano (piano) or manager (drum), 8 manager (piano), 99 hidden; category2 below 3 is a hot song.
/// </summary>
public static class DemoCatalogue
{
    /// <summary>
    /// Shortens the rows by building the plan from positional values, so their order must match the
    /// SongPlan constructor. Each row passes its own id as the seed; a copied row needs both
    /// changed. The rows with 3 for bpb use the Waltz accompaniment and groove, and the others use
    /// 4.
    /// </summary>
    static SongPlan P(string seed, int bpm, int bpb, bool minor, int root, double secs, AccompanimentStyle a, Groove g, double busy) =>
        new(seed, bpm, bpb, minor, root, secs, a, g, busy);

    /// <summary>
    /// Ids here start with 'P', which makes CatalogueSong.Piano true and selects the piano charts.
    /// The three numbers after the artist are category1, category2 and the age in days: P0003 has
    /// 2, 2, 12, so it is K-pop, hot (2 is below 3) and new (12 is under 40), and its record is
    /// dated twelve days before the build. P0001 has 1, 1, 200, so it is hot but not new. Titles,
    /// artists and comments should stay free of '|' and control characters, which
    /// Validation.IsPlain rejects.
    /// </summary>
    public static readonly IReadOnlyList<CatalogueSong> Piano =
    [
        new("P0001", "Morning Window", "Lumen Avenue", 1, 1, 200, "", P("P0001", 96, 4, false, 60, 80, AccompanimentStyle.BrokenChords, Groove.Pop, 0.3)),
        new("P0002", "Neon Rain", "Cobalt Tide", 1, 5, 120, "", P("P0002", 112, 4, true, 57, 95, AccompanimentStyle.BlockChords, Groove.Rock, 0.6)),
        new("P0003", "Starlit Promise", "Haneul Blue", 2, 2, 12, "", P("P0003", 104, 4, false, 62, 100, AccompanimentStyle.Alberti, Groove.Dance, 0.5)),
        new("P0004", "Paper Heart", "Moonrise Five", 2, 6, 300, "", P("P0004", 88, 4, false, 58, 90, AccompanimentStyle.BrokenChords, Groove.Ballad, 0.3)),
        new("P0005", "Sky Pirates", "Studio Comet", 3, 2, 25, "", P("P0005", 128, 4, false, 60, 110, AccompanimentStyle.Stride, Groove.Rock, 0.7)),
        new("P0006", "Little Robot's March", "Studio Comet", 3, 8, 400, "", P("P0006", 116, 4, false, 65, 70, AccompanimentStyle.BlockChords, Groove.Pop, 0.4)),
        new("P0007", "Twinkle Garden", "Kids Choir Club", 4, 7, 500, "", P("P0007", 92, 4, false, 60, 62, AccompanimentStyle.BlockChords, Groove.Pop, 0.1)),
        new("P0008", "Rainbow Steps", "Kids Choir Club", 4, 1, 35, "", P("P0008", 100, 3, false, 62, 66, AccompanimentStyle.Waltz, Groove.Waltz, 0.2)),
        new("P0009", "Sonatina in G", "Q. V. Ensemble", 5, 4, 700, "", P("P0009", 108, 4, false, 55, 120, AccompanimentStyle.Alberti, Groove.Ballad, 0.6)),
        new("P0010", "Autumn Waltz", "Q. V. Ensemble", 5, 9, 650, "", P("P0010", 132, 3, true, 57, 105, AccompanimentStyle.Waltz, Groove.Waltz, 0.4)),
        new("P0011", "Quiet Harbour", "Mira Sol", 6, 0, 3, "", P("P0011", 72, 4, false, 60, 130, AccompanimentStyle.BrokenChords, Groove.Ballad, 0.2)),
        new("P0012", "Glass Piano", "Mira Sol", 6, 3, 800, "", P("P0012", 84, 4, true, 62, 140, AccompanimentStyle.Alberti, Groove.Ballad, 0.5)),
        new("P0013", "Midnight Express", "Cobalt Tide", 1, 10, 18, "", P("P0013", 140, 4, false, 60, 150, AccompanimentStyle.Stride, Groove.Shuffle, 0.8)),
        new("P0014", "First Snow", "Haneul Blue", 2, 11, 5, "Creating", P("P0014", 80, 4, false, 63, 85, AccompanimentStyle.BrokenChords, Groove.Ballad, 0.3)),
        new("P0015", "Staff Check Tune", "QV Staff", 8, 20, 900, "", P("P0015", 120, 4, false, 60, 60, AccompanimentStyle.BlockChords, Groove.Pop, 0.5)),
        new("P0016", "Hidden Track", "QV Staff", 99, 20, 900, "", P("P0016", 100, 4, true, 60, 60, AccompanimentStyle.BlockChords, Groove.Rock, 0.5)),
    ];

    /// <summary>
    /// Ids here must not start with 'P', or SongBuilder would make piano charts for them. Category
    /// 6 means manager in this list but piano in the other, so a row moved across needs its
    /// category checked: the staff song is 6 here and 8 there. D0008 with 4, 8, 20 is a kids song
    /// that is new but not hot.
    /// </summary>
    public static readonly IReadOnlyList<CatalogueSong> Drum =
    [
        new("D0001", "Thunder Road", "Iron Lanterns", 1, 1, 220, "", P("D0001", 120, 4, true, 57, 90, AccompanimentStyle.BlockChords, Groove.Rock, 0.6)),
        new("D0002", "Backbeat Sunday", "The Tempos", 1, 6, 150, "", P("D0002", 100, 4, false, 60, 80, AccompanimentStyle.BrokenChords, Groove.Pop, 0.4)),
        new("D0003", "Pulse Signal", "Haneul Blue", 2, 2, 10, "", P("D0003", 124, 4, false, 62, 100, AccompanimentStyle.BlockChords, Groove.Dance, 0.6)),
        new("D0004", "Electric Bloom", "Moonrise Five", 2, 5, 400, "", P("D0004", 118, 4, true, 58, 95, AccompanimentStyle.Alberti, Groove.Dance, 0.5)),
        new("D0005", "Hero Theme Zero", "Studio Comet", 3, 0, 30, "", P("D0005", 136, 4, false, 60, 110, AccompanimentStyle.Stride, Groove.Rock, 0.7)),
        new("D0006", "Dragon Skies", "Studio Comet", 3, 7, 600, "", P("D0006", 110, 4, true, 57, 120, AccompanimentStyle.BlockChords, Groove.Shuffle, 0.6)),
        new("D0007", "Clap Along", "Kids Choir Club", 4, 3, 700, "", P("D0007", 96, 4, false, 60, 62, AccompanimentStyle.BlockChords, Groove.Pop, 0.1)),
        new("D0008", "Marching Ducks", "Kids Choir Club", 4, 8, 20, "", P("D0008", 104, 4, false, 65, 70, AccompanimentStyle.BlockChords, Groove.Rock, 0.2)),
        new("D0009", "Slow Burn", "The Tempos", 1, 9, 800, "", P("D0009", 76, 4, true, 55, 130, AccompanimentStyle.BrokenChords, Groove.Ballad, 0.3)),
        new("D0010", "Triple Step", "Iron Lanterns", 2, 10, 2, "Creating", P("D0010", 144, 3, false, 62, 85, AccompanimentStyle.Waltz, Groove.Waltz, 0.5)),
        new("D0011", "Staff Groove Test", "QV Staff", 6, 20, 900, "", P("D0011", 120, 4, false, 60, 60, AccompanimentStyle.BlockChords, Groove.Rock, 0.5)),
        new("D0012", "Hidden Beat", "QV Staff", 99, 20, 900, "", P("D0012", 100, 4, false, 60, 60, AccompanimentStyle.BlockChords, Groove.Dance, 0.5)),
    ];

    /// <summary>
    /// Returns the shared list itself, in the order written above.
    /// </summary>
    public static IReadOnlyList<CatalogueSong> For(bool piano) => piano ? Piano : Drum;
}
