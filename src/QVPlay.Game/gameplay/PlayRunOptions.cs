using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// How a run is hosted when it is started without the lobby (the play command, tests, demos): autoplay, and what
/// happens at the end of a song or when the player leaves. Set as a host service before the play scene loads.
/// </summary>
public sealed class PlayRunOptions
{
    /// <summary>Every note is pressed at its time and long notes are held to their end.</summary>
    public bool autoPlay;

    /// <summary>Called when the song has ended, in place of the "Result" scene.</summary>
    public Action<EngineHost>? songEnded;

    /// <summary>Called when the player leaves for the lobby, in place of the "Lobby" scene.</summary>
    public Action<EngineHost>? left;

    public static PlayRunOptions? For(EngineHost host) => host.TryGetService<PlayRunOptions>(out var o) ? o : null;
}
