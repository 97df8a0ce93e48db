using QVPlay.Engine;

namespace QVPlay.Game.Lobby;

/// <summary>
/// Keeps the log to one line per way a cover fails to load, for the whole run: with the server away or its covers
/// missing, every card scrolled into view (and every list built again) would otherwise add a line of its own.
/// </summary>
public sealed class MissingCovers
{
    readonly HashSet<string> _reasons = new(StringComparer.Ordinal);

    public static MissingCovers For(EngineHost host) => host.Singleton(static () => new MissingCovers());

    /// <summary>How many covers failed to load so far.</summary>
    public int Count { get; private set; }

    public void Failed(Log log, string musicId, string reason)
    {
        Count++;
        if (_reasons.Add(reason)) log.Info($"cover {musicId}: {reason} (other covers failing so are not logged)");
    }
}
