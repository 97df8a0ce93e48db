using System.Collections;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Web;

namespace QVPlay.Game.SongData;

/// <summary>
/// Loads the chosen song's audio, chart, lyrics and score images into <see cref="GM.playerMusicData"/> (and the chart
/// header into <see cref="GM.playMusicSelect"/>), from a song folder on this machine or from the song's bundle, and
/// reports the outcome as one result word. One loader serves one load; its frame tasks run on the given object and
/// end, without a word, when that object is destroyed.
/// </summary>
public partial class MusicAssetFileLoad
{
    public const string Success = "MusicData Succesfully";
    public const string DownloadFailed = "v0";
    public const string AudioMissing = "eb0";
    public const string ChartMissing = "eb2";

    /// <summary>Working note list of the chart parser.</summary>
    public List<NoteClass> tempNoteClass = new();

    /// <summary>File suffix per difficulty 1 to 6.</summary>
    public string[] difficulty = { "el", "er", "e", "n", "h", "o" };

    /// <summary>Result callback ("e1" from the parser and the loader's own words).</summary>
    public Action<string>? action;

    /// <summary>Shows or hides the overlay's close button.</summary>
    public Action<bool>? closeActive;

    /// <summary>Working text for names.</summary>
    public StringBuilder sb = new();

    /// <summary>Base folder + "/Data/": where songs stored on this machine are looked for.</summary>
    public string dataPath = "";

    /// <summary>The object whose frame tasks run the load.</summary>
    public SceneObject behaviour;

    /// <summary>A stop was requested.</summary>
    public bool closeStop;

    /// <summary>The song bundle while it is open.</summary>
    public AssetBundle? assetBundle;

    readonly SongLoadRunner _runner;
    DecodeBudget _budget = new(0);
    FrameTask? _task;
    WebRequest? _request;

    /// <summary>Prepares a loader; start it with <see cref="AssetFileLoadStart"/>.</summary>
    public MusicAssetFileLoad(SceneObject behaviour)
    {
        this.behaviour = behaviour;
        _runner = SongLoadRunner.On(behaviour);
    }

    /// <summary>Prepares a loader and starts the load at once.</summary>
    public MusicAssetFileLoad(SceneObject behaviour, Action<string> action, Action<bool, float>? download, Action<bool>? closeActive)
        : this(behaviour) => AssetFileLoadStart(action, download, closeActive);

    EngineHost Host => behaviour.Host;
    GM Gm => GM.For(Host);
    WebClient Web => Host.Singleton(() => new WebClient(Host.Log));

    /// <summary>
    /// Empties the loaded song data and the chart header, then loads the song of <see cref="GM.playMusicSelect"/>:
    /// from <see cref="dataPath"/> + ID + "/" when that folder exists, else from its bundle.
    /// </summary>
    /// <param name="download">(true, progress) each frame of the bundle download; (false, 0) when it ends or is stopped.</param>
    public void AssetFileLoadStart(Action<string> action, Action<bool, float>? download, Action<bool>? closeActive)
    {
        Begin(action, closeActive);
        var id = Gm.playMusicSelect.musicInfo.musicID;
        if (!CheckSong(id, out var names)) return;

        var folder = dataPath + id + "/";
        if (Directory.Exists(folder))
        {
            Run(LocalPath(folder, names));
            return;
        }
        sb.Clear();
        SongBundleAddress.AppendUrl(sb, Gm, names.id);
        Run(BundlePath(sb.ToString(), SongBundleAddress.Version(Gm), names, download, resolveId: false));
    }

    void Begin(Action<string> action, Action<bool>? closeActive)
    {
        this.action = action;
        this.closeActive = closeActive;
        EndRunningLoad();
        closeStop = false;
        EmptySongData();
        dataPath = GameFolders.For(Host).DataPath;
        _budget = new DecodeBudget(Host.TryGetService<GameSettings>(out var settings)
            ? settings.SongDecodeBudgetBytes
            : GameSettings.DefaultSongDecodeBudgetBytes);
    }

    /// <summary>Stops the load: hides the download bar, and a running download ends on its next frame without a result.</summary>
    public void MusicAssetStop(Action<bool, float>? download)
    {
        download?.Invoke(false, 0f);
        closeStop = true;
        UnloadBundle();
    }

    /// <summary>The names for this song and difficulty; false (reported) when the id or the difficulty cannot be used.</summary>
    bool CheckSong(string? id, out SongAssetNames names)
    {
        names = default;
        if (!SongId.IsPlainName(id))
        {
            Host.Log.Warning($"song id '{id}' refused: it is not a plain name");
            Report(DownloadFailed);
            return false;
        }
        var d = Gm.playMusicSelect.noteDifficulty;
        if (d < 1 || d > difficulty.Length)
        {
            Host.Log.Warning($"difficulty {d} of song '{id}' has no chart");
            Report(ChartMissing);
            return false;
        }
        names = new SongAssetNames(id!, difficulty[d - 1]);
        return true;
    }

    void EmptySongData()
    {
        var gm = Gm;
        ref var data = ref gm.playerMusicData;
        data.noteClass = Array.Empty<NoteClass>();
        // one empty array per track, so a song whose chart never arrives still has a table to look into
        data.noteTrack = new NoteClass[gm.app ? ChartParser.PianoTracks : ChartParser.DrumTracks][];
        Array.Fill(data.noteTrack, Array.Empty<NoteClass>());
        data.musicDataLyricsTime = Array.Empty<float>();
        data.musicDataLyrics = Array.Empty<string>();
        data.musicDataVoice = null;
        data.musicDataMR = null;
        data.musicDataNoteSprite = Array.Empty<Engine.Drawing.Sprite?>();

        ref var select = ref gm.playMusicSelect;
        select.totalPlayTime = 0f;
        select.noteCountTime = 0f;
        select.noteSpriteStartTime = 0f;
        select.totalNumberJoint = 0;
        select.totalNumberNote = 0;
        select.jointTickTime = Array.Empty<float>();
    }

    void Report(string word) => action?.Invoke(word);

    void Run(IEnumerator load) => _task = _runner.StartTask(Tracked(load));

    // While a load runs, the end of its object's tasks also ends its request and closes its bundle.
    IEnumerator Tracked(IEnumerator load)
    {
        _runner.TasksEnded += EndRunningLoad;
        yield return load;
        _runner.TasksEnded -= EndRunningLoad;
        _task = null;
        _request = null;
    }

    void EndRunningLoad()
    {
        _runner.TasksEnded -= EndRunningLoad;
        if (_task is { } task) _runner.StopTask(task);
        _task = null;
        Abandon(_request);
        _request = null;
        UnloadBundle();
    }

    /// <summary>Stops a request no longer wanted; a bundle that still arrives is closed.</summary>
    static void Abandon(WebRequest? request)
    {
        if (request is null) return;
        request.Abort();
        if (request.IsDone) request.Bundle?.Unload(false);
    }

    void UnloadBundle()
    {
        var open = assetBundle;
        assetBundle = null;
        try
        {
            open?.Unload(false);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // closing is best effort; what was taken from it stays usable
        }
    }
}
