using QVPlay.Content.Books;

namespace QVPlay.Server.Hosting;

/// <summary>
/// The ids a play count, results row or finished lesson may name: songs of the catalogue, pieces of the lesson books
/// and the lessons. Anything else would let anyone add rows without end.
/// </summary>
public sealed class KnownMusic(CatalogueCache catalogue)
{
    private static readonly HashSet<string> PianoBooks = BookIds(piano: true);
    private static readonly HashSet<string> DrumBooks = BookIds(piano: false);

    private static HashSet<string> BookIds(bool piano) =>
        BookCatalogue.All.Where(b => b.Piano == piano).SelectMany(b => b.PieceIds)
            .Concat(BookCatalogue.LessonCodes.SelectMany(BookCatalogue.LessonIds))
            .ToHashSet(StringComparer.Ordinal);

    public async Task<bool> IsKnownAsync(string instrument, string musicId) =>
        (instrument == "piano" ? PianoBooks : DrumBooks).Contains(musicId) || await catalogue.ListsAsync(instrument, musicId);
}
