using System.Diagnostics;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Web;

namespace QVPlay.Content.Tests;

/// <summary>The game's own chart, lyrics and song-bundle reading on a headless host, so content is checked by the code that plays it.</summary>
public sealed class GameParser : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly MusicAssetFileLoad _load;
    readonly string _root = Path.Combine(Path.GetTempPath(), "qvgame-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Results = new();

    public GameParser(bool piano)
    {
        var settings = new GameSettings { Folders = new GameFolders(Path.Combine(_root, "QVPlay", GameFolders.AppFolderName)) };
        _host.Engine.SetService<IPreferences>(new MemoryPreferences());
        _host.Engine.SetService(settings);
        _host.Engine.SetService(new WebClient(_host.Engine.Log, new BundleCache(Path.Combine(_root, "cache"), _host.Engine.Log)));
        _load = new MusicAssetFileLoad(_host.Engine.CreateObject("Loader")) { action = Results.Add };
        GM.app = piano;
        GM.init.data_type = 1;
        GM.init.sprite_type = 1;
    }

    public GM GM => GM.For(_host.Engine);

    public bool Chart(string text) => _load.DataCallback(text);

    public void Lyrics(string text) => _load.LyricsBundle(text);

    /// <summary>Loads a song bundle file the way the lobby does and returns the result word (null when none came in time).</summary>
    public string? LoadBundle(string path, string id, int difficulty)
    {
        GM.playMusicSelect.musicInfo = new MusicInfo { musicID = id, ver = 1 };
        GM.playMusicSelect.noteDifficulty = difficulty;
        var words = new List<string>();
        MusicAssetFileLoad.LoadFromPath(_host.Engine.CreateObject("BundleLoader"), path, words.Add);
        var clock = Stopwatch.StartNew();
        while (!words.Any(w => w != "e1") && clock.Elapsed.TotalSeconds < 30)
        {
            _host.Frame();
            Thread.Sleep(1);
        }
        return words.LastOrDefault();
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
