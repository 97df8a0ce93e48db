using QVPlay.Engine;
using QVPlay.Engine.Platform;

namespace QVPlay.Game.Startup;

/// <summary>
/// One run of the game on a host, put together in stages: the host's services and the one settings object, then the
/// composition root (<see cref="GameApp"/>), then the splash, the lobby as the loading step leaves it, or one song.
/// The window, the play command, the test fixtures and the benchmarks all start the game through it.
/// </summary>
public sealed class GameSession
{
    bool _installed;

    GameSession(EngineHost host, GameSettings settings)
    {
        Host = host;
        Settings = settings;
    }

    public EngineHost Host { get; }

    /// <summary>The settings of this run; the only settings object on the host.</summary>
    public GameSettings Settings { get; }

    public GM Gm => GM.For(Host);

    /// <summary>
    /// The first stage: the standard services over <paramref name="folders"/> (left out when the host already has its
    /// own, as tests with an in-memory preference store do) and the settings.
    /// </summary>
    public static GameSession Begin(EngineHost host, AppFolders? folders, GameSettings? settings = null)
    {
        if (host.TryGetService<GameSession>(out _)) throw new InvalidOperationException("the host already runs a game session");
        if (folders != null) HostServices.InstallStandard(host, folders);
        var session = new GameSession(host, settings ?? new GameSettings());
        host.SetService(session.Settings);
        host.SetService(session);
        return session;
    }

    /// <summary>The session <see cref="Begin"/> put on <paramref name="host"/>.</summary>
    public static GameSession For(EngineHost host) =>
        host.TryGetService<GameSession>(out var session) ? session : throw new InvalidOperationException("the host runs no game session");

    /// <summary>Registers every scene and service of the game, once.</summary>
    public GameSession Install()
    {
        if (_installed) return this;
        _installed = true;
        GameApp.Install(Host, Settings);
        return this;
    }

    /// <summary>A normal start: the splash of the chosen flavour.</summary>
    public void StartSplash(bool piano)
    {
        Install();
        Host.SetService(new SplashScene.Options { Piano = piano });
        GameApp.Start(Host);
    }

    /// <summary>Puts on <see cref="GM"/> what the splash and loading steps leave for the lobby.</summary>
    public GM Loaded(LoadedGame state)
    {
        Install();
        state.ApplyTo(Host);
        return Gm;
    }

    /// <summary>Opens the lobby (after <see cref="Loaded"/>, or over a catalogue set in code).</summary>
    public void OpenLobby()
    {
        Install();
        Host.Scenes.Load(LobbyScene.Name);
    }

    /// <summary>The choice the lobby would make, for a song played without it (see <see cref="DirectPlay"/>).</summary>
    public GM Choose(DirectPlay.Choice choice, PlayRunOptions? run = null)
    {
        Install();
        if (run != null) Host.SetService(run);
        return DirectPlay.Choose(Host, choice);
    }

    /// <summary>Opens the play scene on the chart set on <see cref="GM"/>.</summary>
    public void Play()
    {
        Install();
        DirectPlay.Play(Host);
    }

    /// <summary>Loads a song folder or bundle through the song loader, then plays it (see <see cref="DirectPlay.LoadAndPlay"/>).</summary>
    public void LoadAndPlay(string song, Action<string?> failed)
    {
        Install();
        DirectPlay.LoadAndPlay(Host, song, failed);
    }
}
