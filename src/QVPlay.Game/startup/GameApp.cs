using QVPlay.Engine;

namespace QVPlay.Game;

/// <summary>
/// The composition root: every scene and service of the game, registered once. The window program, the play command,
/// the tests and the benchmarks all put the game together through <see cref="Install"/>.
/// </summary>
public static class GameApp
{
    public static void Install(EngineHost host, GameSettings settings)
    {
        host.SetService(settings);
        StartupLog.FollowScenes(host);
        if (settings.InstrumentSound) InstrumentSound.Install(host, settings.SoundFont);

        // The scenes, one line each.
        SplashScene.Register(host);
        LobbyScene.Register(host);
        GamePlayScene.Register(host);
        ResultScene.Register(host);
    }

    /// <summary>Opens the first screen of a normal start.</summary>
    public static void Start(EngineHost host) => host.Scenes.Load(SplashScene.Name);
}
