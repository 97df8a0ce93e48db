using QVPlay.Engine;

namespace QVPlay.Game;

/// <summary>The scenes a start of the game goes through: "Splash", then the lobby, play and result scenes.</summary>
public static class StartupScenes
{
    public static void Register(EngineHost host)
    {
        SplashScene.Register(host);
        LobbyScene.Register(host);
        GamePlayScene.Register(host);
        ResultScene.Register(host);
    }

    /// <summary>Registers the scenes, logs every scene change and opens the splash.</summary>
    public static void Start(EngineHost host)
    {
        Register(host);
        StartupLog.FollowScenes(host);
        host.Scenes.Load(SplashScene.Name);
    }
}
