namespace QVPlay.Content.Build;

[Flags]
public enum Parts
{
    None = 0,
    Songs = 1,
    Languages = 2,
    Notices = 4,
    Scenes = 8,
    Store = 16,
    /// <summary>Every lesson book; heavy, so only on request (the server builds a book on its first request otherwise).</summary>
    Books = 32,
    /// <summary>Every lesson of every language; heavier still.</summary>
    Lessons = 64,
    /// <summary>Catalogue rows and covers only; the song and preview bundles follow on first request.</summary>
    Catalogue = 128,
    All = Songs | Languages | Notices | Scenes | Store,
    /// <summary>The default build plus every book and lesson: nothing is left to build on request.</summary>
    Everything = All | Books | Lessons,
}

public sealed record BuildOptions(string OutDir)
{
    public Parts Parts { get; init; } = Parts.All;
    /// <summary>Release dates are counted back from this day, so "new" songs stay new for a build.</summary>
    public DateOnly Date { get; init; } = DateOnly.FromDateTime(DateTime.UtcNow);
    /// <summary>Only these song ids (case-insensitive); all when empty.</summary>
    public IReadOnlyCollection<string> SongIds { get; init; } = [];
    /// <summary>Only these language letters; all when empty.</summary>
    public string Languages { get; init; } = "";
    public bool Piano { get; init; } = true;
    public bool Drum { get; init; } = true;
    public Action<string> Log { get; init; } = _ => { };

    public IEnumerable<bool> Flavours()
    {
        if (Piano) yield return true;
        if (Drum) yield return false;
    }
}
