using System.Diagnostics;
using QVPlay.Content.Art;
using QVPlay.Content.Catalogue;
using QVPlay.Content.Engraving;
using QVPlay.Content.Music;

namespace QVPlay.Bench.Content;

/// <summary>
/// Draws the score pages of every chart of the demo catalogue, engraved and as the piano roll they replace (one bar a
/// page), on one thread, best of three rounds each: the share of a content build that the pages take.
/// </summary>
public static class ScorePagesRun
{
    public static void Run()
    {
        var songs = DemoCatalogue.Piano.Concat(DemoCatalogue.Drum).Select(s =>
        {
            var song = Composer.Compose(s.Plan);
            return (Song: song, Charts: SongBuilder.Charts(song, s.Piano), s.Piano, s.Id);
        }).ToList();
        int charts = songs.Sum(s => s.Charts.Count);
        long roll = Best(() => { foreach (var s in songs) foreach (var c in s.Charts) ScorePages.RenderAtlas(c, s.Piano, s.Id); });
        long engraved = Best(() => { foreach (var s in songs) foreach (var c in s.Charts) EngravedPages.RenderAtlas(s.Song, c, s.Piano, s.Id, 2); });
        long bytesRoll = songs.Sum(s => s.Charts.Sum(c => (long)ScorePages.RenderAtlas(c, s.Piano, s.Id).Png.Length));
        long bytesEngraved = songs.Sum(s => s.Charts.Sum(c => (long)EngravedPages.RenderAtlas(s.Song, c, s.Piano, s.Id, 2).Png.Length));
        Console.WriteLine($"{songs.Count} songs, {charts} charts");
        Console.WriteLine($"piano roll (1 bar a page): {roll} ms, {bytesRoll / 1048576.0:0.0} MiB of PNG");
        Console.WriteLine($"engraved (2 bars a page):  {engraved} ms, {bytesEngraved / 1048576.0:0.0} MiB of PNG");
    }

    static long Best(Action draw)
    {
        long best = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var clock = Stopwatch.StartNew();
            draw();
            best = Math.Min(best, clock.ElapsedMilliseconds);
        }
        return best;
    }
}
