using QVPlay.Engine.Headless;
using QVPlay.Engine.Prefs;
using QVPlay.Game;

namespace QVPlay.Content.Tests;

/// <summary>The game's own chart and lyrics reader on a headless host, so content is checked by the code that plays it.</summary>
public sealed class GameParser : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly MusicAssetFileLoad _load;
    public readonly List<string> Results = new();

    public GameParser(bool piano)
    {
        _host.Engine.SetService<IPreferences>(new MemoryPreferences());
        _host.Engine.SetService(new GameSettings());
        _load = _host.Engine.CreateObject("Loader").AddBehaviour<MusicAssetFileLoad>();
        _load.action = Results.Add;
        GM.app = piano;
        GM.init.data_type = 1;
    }

    public GM GM => GM.For(_host.Engine);

    public bool Chart(string text) => _load.DataCallback(text);

    public void Lyrics(string text) => _load.LyricsBundle(text);

    public void Dispose() => _host.Dispose();
}
