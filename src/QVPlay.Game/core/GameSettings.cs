namespace QVPlay.Game;

/// <summary>Host-supplied settings of the game (a host service; defaults when the host sets none).</summary>
public sealed class GameSettings
{
    /// <summary>Server host (and port) used unless the player picked the alternative one.</summary>
    public string DefaultServerHost { get; set; } = "127.0.0.1:8080";

    public string AlternativeServerHost { get; set; } = "127.0.0.1:8081";

    /// <summary>The game's folders; when unset, those below the host's user folders (see <see cref="GameFolders.For"/>).</summary>
    public GameFolders? Folders { get; set; }

    /// <summary>Starts the MIDI input once, when the game manager is made; failures are logged and ignored.</summary>
    public Action<GM>? MidiStart { get; set; }
}
