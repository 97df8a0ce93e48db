using QVPlay.Engine;

namespace QVPlay.Game.Startup;

/// <summary>
/// The start-up's trail in the log, at information level, so a user's report shows where start-up stopped:
/// every step of the splash ("scene Splash → Login") and every result word ("login: Login Succesfully").
/// </summary>
public static class StartupLog
{
    public const string Splash = "Splash";

    public static void Step(EngineHost host, string step) => host.Log.Info($"scene {Splash} → {step}");

    public static void Word(EngineHost host, string what, string word) => host.Log.Info($"{what}: {word}");

    /// <summary>Logs every scene load of the host as "scene A → B".</summary>
    public static void FollowScenes(EngineHost host)
    {
        var previous = host.Scenes.ActiveScene;
        host.Scenes.SceneLoaded += name =>
        {
            host.Log.Info($"scene {(previous.Length > 0 ? previous : "(none)")} → {name}");
            previous = name;
        };
    }
}
