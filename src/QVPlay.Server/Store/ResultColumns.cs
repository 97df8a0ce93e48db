namespace QVPlay.Server.Store;

/// <summary>
/// The 24 result columns. Client-sent column names are only ever looked up here; the SQL text uses
/// the constants of this table, never the text that arrived.
/// </summary>
public static class ResultColumns
{
    public const int Difficulties = 6;
    public static readonly string[] Kinds = ["score", "grade", "combo", "rate"];

    /// <summary>In record order: six scores, six grades, six combos, six rates.</summary>
    public static readonly IReadOnlyList<string> All =
        Kinds.SelectMany(kind => Enumerable.Range(1, Difficulties).Select(d => $"difficulty{d}_{kind}")).ToArray();

    private static readonly Dictionary<string, string> Known = All.ToDictionary(c => c, c => c, StringComparer.Ordinal);

    /// <summary>The column constant for a client-sent name of the given kind ("score", "grade", …), or null.</summary>
    public static string? Lookup(string? name, string kind)
    {
        if (name is null || !Known.TryGetValue(name, out var column)) return null;
        return column.EndsWith("_" + kind, StringComparison.Ordinal) ? column : null;
    }

    public static string Column(int difficulty, string kind)
    {
        if (difficulty is < 1 or > Difficulties || Array.IndexOf(Kinds, kind) < 0)
            throw new ArgumentOutOfRangeException(nameof(difficulty));
        return All[Array.IndexOf(Kinds, kind) * Difficulties + difficulty - 1];
    }

    /// <summary>Values of a fresh row: everything 0 except the grades, which are 8 (no grade yet).</summary>
    public static int InitialValue(string column) => column.EndsWith("_grade", StringComparison.Ordinal) ? 8 : 0;
}
