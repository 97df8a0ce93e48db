namespace QVPlay.Game.Net;

/// <summary>
/// One server endpoint as a request task sees it: its path, its reply grammar, whether the body goes out chunked,
/// and the words it reports for a network failure and for a reply it cannot read (null: none).
/// </summary>
public sealed record Endpoint(string Path, bool LineReply, string? NetFailWord, string? ReadFailWord, bool Chunked = false)
{
    /// <summary>"QV/DataBase/Piano/piano" + name in the piano flavour, "QV/DataBase/Drum/drum" + name otherwise.</summary>
    public static string Flavoured(bool app, string name) => app ? "QV/DataBase/Piano/piano" + name : "QV/DataBase/Drum/drum" + name;
}
