using QVPlay.Desktop.Midi;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;

namespace QVPlay.Desktop.Tests.Midi;

/// <summary>A headless game whose MIDI reads one named pipe, started the way the desktop game starts it.</summary>
sealed class MidiGameHost : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-midi-game-{Guid.NewGuid():N}");

    public MidiGameHost(string fifo)
    {
        Headless = TestHosts.Headless(log: new Log { Sink = null });
        Session = GameSession.Begin(Engine, AppFolders.UnderRoot(_root));
        Midi = MidiSetup.Install(Engine, fifo);
    }

    public HeadlessHost Headless { get; }
    public EngineHost Engine => Headless.Engine;
    public MidiSetup Midi { get; }
    public GameSession Session { get; }

    /// <summary>Makes the game manager, which starts MIDI.</summary>
    public GM StartGame() => GM.For(Engine);

    public void Dispose()
    {
        Midi.Dispose();
        Headless.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException) { }
    }
}
