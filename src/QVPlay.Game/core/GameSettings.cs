namespace QVPlay.Game.Core;

/// <summary>Host-supplied settings of the game (a host service; defaults when the host sets none).</summary>
public sealed class GameSettings
{
    /// <summary>The servers of this start: the only place their addresses are kept.</summary>
    public ServerHosts Servers { get; } = new("127.0.0.1:8080", "127.0.0.1:8081");

    /// <summary>Server host (and port) used unless the player picked the alternative one (<see cref="ServerHosts.Default"/>).</summary>
    public string DefaultServerHost { get => Servers.Default; set => Servers.Default = value; }

    public string AlternativeServerHost { get => Servers.Alternative; set => Servers.Alternative = value; }

    /// <summary>The default server is the built-in one, still starting (<see cref="ServerHosts.BuiltInPending"/>).</summary>
    public bool BuiltInServerPending { get => Servers.BuiltInPending; set => Servers.BuiltInPending = value; }

    /// <summary>The game's folders; when unset, those below the host's user folders (see <see cref="GameFolders.For"/>).</summary>
    public GameFolders? Folders { get; set; }

    /// <summary>
    /// The most one song load may decode, in bytes: its score images (4 bytes a pixel), chart and lyrics text (2 bytes
    /// a character) and audio (2 bytes a sample) together, each charged from its header before it is decoded.
    /// </summary>
    public long SongDecodeBudgetBytes { get; set; } = DefaultSongDecodeBudgetBytes;

    /// <summary>512 MiB: a 20-minute stereo song with both tracks and 100 full-HD score pages fit about twice over.</summary>
    public const long DefaultSongDecodeBudgetBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Whether struck keys and pads sound (<see cref="Input.InstrumentSound"/>): on in the window program; off by default, so
    /// headless hosts load no soundfont.
    /// </summary>
    public bool InstrumentSound { get; set; }

    /// <summary>The soundfont the instrument sounds with; when unset, the "soundfont" preference, else the shipped or the system's.</summary>
    public string? SoundFont { get; set; }

    /// <summary>The folders the settings offer soundfonts from; when unset, beside the program, the system's and the data folder.</summary>
    public IReadOnlyList<string>? SoundFontFolders { get; set; }

    /// <summary>Starts the MIDI input once, when the game manager is made; failures are logged and ignored.</summary>
    public Action<GM>? MidiStart { get; set; }
}
