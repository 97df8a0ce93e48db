using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Prefs;

namespace QVPlay.Testing;

/// <summary>
/// The game on a strict headless host, started through its <see cref="GameSession"/>, with an in-memory preference
/// store and known server hosts. Without <c>wholeGame</c> the session is begun but the game not yet put together: the
/// first stage a test asks of <see cref="Session"/> does it, so settings may be changed before.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(int width = 1920, int height = 1080, Action<MemoryPreferences>? seed = null, IAudioOutput? audio = null,
        bool wholeGame = true)
    {
        Headless = TestHosts.Headless(width, height, audio);
        seed?.Invoke(Prefs);
        Engine.SetService<IPreferences>(Prefs);
        Session = GameSession.Begin(Engine, folders: null, new GameSettings { DefaultServerHost = "main.test:1", AlternativeServerHost = "alt.test:2" });
        if (wholeGame) Session.Install();
    }

    public HeadlessHost Headless { get; }
    public EngineHost Engine => Headless.Engine;
    public GameSession Session { get; }
    public MemoryPreferences Prefs { get; } = new();
    public GameSettings Settings => Session.Settings;
    public GM GM => GM.For(Engine);

    public void Dispose() => Headless.Dispose();
}
