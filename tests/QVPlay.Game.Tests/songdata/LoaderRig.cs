/*
 * Lets a test run the song loader on real files and read back what it reports. A test writes its
 * input with WriteSongFolder or SongBundle, then calls Start or FromPath, which hand the recording
 * lists to the loader as callbacks, and runs frames through one of the RunUntil methods. The
 * reported words collect in Results, and the loaded song is read through Data. GM fields a test
 * wants changed, such as the URL or the song ID, have to be set before the load starts.
 */
using System.Diagnostics;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Web;

namespace QVPlay.Game.Tests.Songdata;

/// <summary>
/// A game host whose folders lie in a fresh temporary root, a web client with a bundle cache there, the song
/// "Song01" at Normal chosen, and every callback of the loader recorded.
/// </summary>
sealed class LoaderRig : IDisposable
{
    public readonly GameHost Game = new();
    /// <summary>
    /// The GUID gives each rig a root of its own, so tests running side by side do not meet in one
    /// folder.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "qvplay-loader-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Results = new();
    public readonly List<(bool Active, float Progress)> Downloads = new();
    public readonly List<bool> Close = new();
    public readonly SceneObject Object;
    public readonly BundleCache Cache;

    public LoaderRig(bool piano = true)
    {
        Directory.CreateDirectory(Root);
        // The app folder sits one level below "QVPlay" and songs are read from "Data" beside it,
        // so DataPath has to name the same "QVPlay" folder.
        Game.Settings.Folders = new GameFolders(Path.Combine(Root, "QVPlay", GameFolders.AppFolderName));
        Cache = new BundleCache(Path.Combine(Root, "cache"), Game.Engine.Log);
        Game.Engine.SetService(new WebClient(Game.Engine.Log, Cache));
        Object = Game.Engine.CreateObject("Loader");
        GM.app = piano;
        // A loopback address that is not a SongServer; a test that watches for requests assigns
        // server.Host instead.
        GM.url = "127.0.0.1:1/";
        GM.playMusicSelect.musicInfo = new MusicInfo { musicID = "Song01", ver = 3 };
        GM.playMusicSelect.noteDifficulty = 4;
    }

    public GM GM => Game.GM;
    /// <summary>
    /// Returned by reference, so a test that assigns through Data changes the field in GM and not a
    /// copy.
    /// </summary>
    public ref GM.PlayerMusicData Data => ref Game.GM.playerMusicData;
    public string DataPath => Path.Combine(Root, "QVPlay", "Data");

    public void Download(bool active, float progress) => Downloads.Add((active, progress));

    public MusicAssetFileLoad Start() => new(Object, Results.Add, Download, Close.Add);

    public MusicAssetFileLoad FromPath(string path) => MusicAssetFileLoad.LoadFromPath(Object, path, Results.Add, Download, Close.Add);

    /// <summary>Runs frames (real requests need real time between them) until the condition holds; false after the time limit.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        // The condition is checked before the first frame, so one that already holds returns true
        // without running any.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Game.Headless.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// The condition never holds, so this runs for the full time, and the false it ends with is
    /// dropped.
    /// </summary>
    public void RunFor(double seconds) => RunUntil(() => false, seconds);

    /// <summary>
    /// "e1" reports a bad chart while the load goes on, so it does not count as the end. If "e1"
    /// stays the last word, this returns false after the time limit.
    /// </summary>
    public bool RunUntilResult() => RunUntil(() => Results.Count > 0 && Results[^1] != "e1");

    /// <summary>A local song folder under <paramref name="parent"/> (the data path by default).</summary>
    public string WriteSongFolder(string songId = "Song01", string? parent = null, bool audio = true, string? chart = SongFixtures.Chart,
        string? lyrics = SongFixtures.Lyrics, IReadOnlyList<byte[]>? images = null)
    {
        var folder = Path.Combine(parent ?? DataPath, songId);
        Directory.CreateDirectory(folder);
        if (audio)
        {
            File.WriteAllBytes(Path.Combine(folder, songId + ".ogg"), SongFixtures.Ogg);
            File.WriteAllBytes(Path.Combine(folder, songId + "_v.ogg"), SongFixtures.Ogg);
        }
        if (chart != null) File.WriteAllText(Path.Combine(folder, songId + "_n.txt"), chart);
        // WriteAllText adds no byte-order mark of its own, so one is put in by hand. With the
        // extra newline it gives the device form of the lyrics parser something to strip.
        if (lyrics != null) File.WriteAllText(Path.Combine(folder, songId + "_ml.txt"), "\uFEFF" + lyrics + "\n");
        if (images != null)
        {
            var pages = Path.Combine(folder, songId + "_n");
            Directory.CreateDirectory(pages);
            // Pages are numbered by position and an empty array leaves a gap: three entries with
            // the second empty write pages 1 and 3.
            for (var i = 0; i < images.Count; i++)
                if (images[i].Length > 0) File.WriteAllBytes(Path.Combine(pages, $"{songId}_n_{i + 1}.png"), images[i]);
        }
        return folder;
    }

    /// <summary>A song bundle as the server hands it out; score pages in the folder form, or in one atlas.</summary>
    public static byte[] SongBundle(string songId = "Song01", bool accompaniment = true, bool voice = true, string? chart = SongFixtures.Chart,
        string? lyrics = SongFixtures.Lyrics, int pages = 2, bool atlas = false, int padding = 0,
        Action<BundleWriter>? extra = null)
    {
        var w = new BundleWriter();
        if (accompaniment) w.AddAudio(songId + ".ogg", SongFixtures.Ogg);
        if (voice) w.AddAudio(songId + "_v.ogg", SongFixtures.Ogg);
        if (chart != null) w.AddText($"{songId}_n.txt", chart);
        if (lyrics != null) w.AddText(songId + "_ml.txt", lyrics);
        // Only the sprite folder and atlas names use the lower-case ID; the file name keeps its
        // case, as in "song01_n/Song01_n_1.png".
        var id = songId.ToLowerInvariant();
        if (atlas && pages > 0)
        {
            // Cells of 20 x 10 lie side by side, so page 2 starts at x = 20 and the image must be
            // 20 * pages wide.
            var sprites = Enumerable.Range(1, pages).Select(n => new AtlasSprite($"{songId}_n_{n}.png", new RectF((n - 1) * 20, 0, 20, 10), new Vector2(0.5f, 0.5f)));
            w.AddSpriteAtlas($"{id}_n", SongFixtures.Png(20 * pages, 10), sprites);
        }
        else
        {
            // Each page gets its own width, 21 for the first and 22 for the second, so a test can
            // tell them apart.
            for (var n = 1; n <= pages; n++) w.AddSprite($"{id}_n/{songId}_n_{n}.png", SongFixtures.Png(20 + n, 10));
        }
        // Runs after the standard entries, so a caller can add a second song or its own pages to
        // them.
        extra?.Invoke(w);
        if (padding > 0)
        {
            // incompressible bytes, so a download takes a while and shows progress
            var noise = new byte[padding];
            new Random(7).NextBytes(noise);
            w.AddBytes("padding", noise);
        }
        return w.ToArray();
    }

    public void Dispose()
    {
        // The host goes first, so that files it still holds open do not stop the folder from being
        // deleted. A folder that cannot be deleted is left behind and does not fail the test.
        Game.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
