using QVPlay.Content.Audio;
using QVPlay.Content.Bundles;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Charts;
using QVPlay.Content.Music;

namespace QVPlay.Content.Books;

/// <summary>
/// A study piece: a short composition graded by <c>grade</c> (0 beginner, 1 advanced), every chart of the
/// flavour and a metronome as its second track, added to a book or lesson bundle under its id.
/// </summary>
public static class PieceBuilder
{
    static readonly int[] Roots = [60, 62, 55, 57, 64, 65, 58, 63];

    public static Composition Compose(string id, bool piano, double grade)
    {
        var rng = Rng.From("piece:" + id);
        double g = Math.Clamp(grade, 0, 1);
        var styles = g < 0.3 ? new[] { AccompanimentStyle.BlockChords } : g < 0.6 ? [AccompanimentStyle.BrokenChords, AccompanimentStyle.Waltz] : [AccompanimentStyle.Alberti, AccompanimentStyle.Stride, AccompanimentStyle.BrokenChords];
        var style = rng.Pick(styles);
        int bpb = style == AccompanimentStyle.Waltz ? 3 : 4;
        int bpm = 66 + (int)(54 * g) + rng.Next(8);
        int bars = 8 + 4 * (int)Math.Round(2 * g);
        double seconds = bars * bpb * 60.0 / bpm;
        var groove = piano ? Groove.Ballad : rng.Pick(g < 0.4 ? new[] { Groove.Rock, Groove.Pop } : [Groove.Rock, Groove.Pop, Groove.Dance, Groove.Shuffle]);
        var plan = new SongPlan("piece:" + id, bpm, bpb, g > 0.35 && rng.Chance(0.3), g < 0.2 ? 60 : rng.Pick(Roots), seconds, style, groove, g * 0.9);
        var song = Composer.Compose(plan);
        return piano ? song with { Drums = [] } : song;
    }

    /// <summary>
    /// The one chart a study piece is played at, its content growing with the grade: study lists give
    /// their pieces a single level (piano index 3, "n"; drum index 1, which the code table calls "er"),
    /// so the drum chart is stored under both codes.
    /// </summary>
    public static List<Chart> Charts(Composition song, bool piano, double grade)
    {
        if (!piano)
        {
            var drum = DrumCharts.Make(song, grade < 0.3 ? "e" : grade < 0.7 ? "n" : "h");
            return [drum with { Code = "n" }, drum with { Code = "er" }];
        }
        return [PianoCharts.Make(song, grade < 0.2 ? "er" : grade < 0.45 ? "e" : grade < 0.8 ? "n" : "h") with { Code = "n" }];
    }

    public static void Add(IBundleSink bundle, string id, bool piano, double grade, Func<Composition, Composition>? lyrics = null, int barsPerPage = 2)
    {
        var song = Compose(id, piano, grade);
        if (lyrics is not null) song = lyrics(song);
        uint seed = (uint)Rng.From(id).NextULong();
        var renderer = MusicRenderer.Default;
        var mr = SongAudio.Accompaniment(song, piano, seed, renderer);
        SongBuilder.AddSongAssets(bundle, id, song, Charts(song, piano, grade), piano, mr, SongAudio.Metronome(song, renderer), seed, barsPerPage);
    }
}
