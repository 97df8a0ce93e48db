using QVPlay.Engine;

namespace QVPlay.Game.Startup;

/// <summary>
/// The composition root: every scene and service of the game, registered once. Hosts reach it through
/// <see cref="GameSession"/>, which owns the stages before and after it.
/// </summary>
public static class GameApp
{
    internal static void Install(EngineHost host, GameSettings settings)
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
    internal static void Start(EngineHost host) => host.Scenes.Load(SplashScene.Name);
}
