using QVPlay.Engine;

namespace QVPlay.Game;

/// <summary>The start-up's scenes: "Splash", and a stand-in "Lobby" while the game has none of its own.</summary>
public static class StartupScenes
{
    public static void Register(EngineHost host)
    {
        SplashScene.Register(host);
        if (!host.Scenes.IsRegistered(Loading.LobbyScene)) LobbyPlaceholderScene.Register(host);
    }

    /// <summary>Registers the scenes, logs every scene change and opens the splash.</summary>
    public static void Start(EngineHost host)
    {
        Register(host);
        StartupLog.FollowScenes(host);
        host.Scenes.Load(SplashScene.Name);
    }
}
