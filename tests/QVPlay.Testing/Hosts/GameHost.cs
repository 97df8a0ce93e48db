using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Prefs;
using QVPlay.Game;

namespace QVPlay.Testing;

/// <summary>
/// The game on a strict headless host, put together by <see cref="GameApp"/>, with an in-memory preference store and
/// known server hosts. Without <c>wholeGame</c> no scene is registered: a fixture of one scene registers its own.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(int width = 1920, int height = 1080, Action<MemoryPreferences>? seed = null, IAudioOutput? audio = null,
        bool wholeGame = true)
    {
        Headless = TestHosts.Headless(width, height, audio);
        seed?.Invoke(Prefs);
        Engine.SetService<IPreferences>(Prefs);
        if (wholeGame) GameApp.Install(Engine, Settings);
        else Engine.SetService(Settings);
    }

    public HeadlessHost Headless { get; }
    public EngineHost Engine => Headless.Engine;
    public MemoryPreferences Prefs { get; } = new();
    public GameSettings Settings { get; } = new() { DefaultServerHost = "main.test:1", AlternativeServerHost = "alt.test:2" };
    public GM GM => GM.For(Engine);

    public void Dispose() => Headless.Dispose();
}
