using QVPlay.Content.Music;

namespace QVPlay.Content.Catalogue;

/// <summary>A catalogue entry: what the music list shows plus the plan the generator composes from.</summary>
public sealed record CatalogueSong(
    string Id,
    string Title,
    string Artist,
    int Category1,
    int Category2,
    // Days before the build date; under 40 marks the song as new.
    int AgeDays,
    string Comment,
    SongPlan Plan)
{
    public bool Piano => Id.StartsWith('P');
}
