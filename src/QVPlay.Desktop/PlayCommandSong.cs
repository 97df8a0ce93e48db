/*
 * Loads a song into the GM state from a folder of loose files or from one bundle file. Load clears
 * the previous song, makes a temporary loader object and hands it to FromFolder or FromBundle,
 * depending on what the path names. Both take the same steps: set the song id, fetch the two audio
 * clips, pass the chart and optional lyrics to the loader, then collect the note page sprites. A
 * missing clip or a refused chart ends the load early with a short code, leaving whatever was
 * already stored in place.
 */
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;
using QVPlay.Game;

namespace QVPlay.Desktop;

/// <summary>
/// Loads the song the play command names: a song folder (its name is the song id) or a song bundle file, into
/// <see cref="GM.playerMusicData"/>. Answers with the loader's result words.
/// </summary>
internal static class PlayCommandSong
{
    public const string Success = "MusicData Succesfully";
    static readonly string[] s_difficulty = { "el", "er", "e", "n", "h", "o" };

    public static string Load(EngineHost host, string path, int difficulty)
    {
        var gm = GM.For(host);
        Reset(gm);
        // Difficulty runs from 1 to 6: 1 gives "el" and 6 gives "o". Any other value throws here,
        // after the reset but before the loader object exists.
        var code = s_difficulty[difficulty - 1];
        var loaderObject = host.CreateObject("SongLoader");
        try
        {
            var loader = loaderObject.AddBehaviour<MusicAssetFileLoad>();
            string? word = null;
            // Only the first word the loader reports is kept, and at the return it takes
            // precedence over the folder or bundle result, even over Success.
            loader.action = w => word ??= w;
            var full = Path.GetFullPath(path);
            var result = Directory.Exists(full) ? FromFolder(host, gm, loader, full, code)
                : File.Exists(full) ? FromBundle(host, gm, loader, full, code)
                : "v0";
            return word ?? result;
        }
        finally
        {
            loaderObject.Destroy();
        }
    }

    static void Reset(GM gm)
    {
        // Page sprites are stored only when a song has pages, so without this clearing a song
        // without them would keep the previous song's.
        gm.playerMusicData = default;
        gm.playMusicSelect.totalPlayTime = gm.playMusicSelect.noteCountTime = gm.playMusicSelect.noteSpriteStartTime = 0;
        gm.playMusicSelect.totalNumberJoint = gm.playMusicSelect.totalNumberNote = 0;
        gm.playMusicSelect.jointTickTime = Array.Empty<float>();
    }

    static void SetSong(GM gm, string id)
    {
        gm.playMusicSelect.musicInfo = new MusicInfo { musicID = id, title = id, artists = "", level = new int[6] };
    }

    static string FromFolder(EngineHost host, GM gm, MusicAssetFileLoad loader, string folder, string code)
    {
        // A trailing separator would make GetFileName return an empty id, so "songs/p0001/" is
        // trimmed to give "p0001".
        var id = Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        SetSong(gm, id);
        string File(string name) => Path.Combine(folder, name);
        var mr = Clip(File(id + ".ogg"), host.Log);
        var voice = Clip(File(id + "_v.ogg"), host.Log);
        if (mr == null || voice == null) return "eb0";
        gm.playerMusicData.musicDataMR = mr;
        gm.playerMusicData.musicDataVoice = voice;
        var chart = ReadText(File(id + "_" + code + ".txt"));
        if (string.IsNullOrEmpty(chart) || !loader.DataCallback(chart)) return "e1";
        var lyrics = ReadText(File(id + "_ml.txt"));
        if (lyrics != null) loader.LyricsDevice(lyrics);
        var pages = Path.Combine(folder, id + "_" + code);
        if (Directory.Exists(pages))
        {
            // The file count only sets how many page numbers are tried; names are built from 1
            // upwards, so a stray file just adds a slot that stays null.
            var count = Directory.GetFiles(pages).Length;
            var sprites = new Sprite?[count];
            for (var n = 1; n <= count; n++)
            {
                var file = Path.Combine(pages, id + "_" + code + "_" + n + ".png");
                if (!System.IO.File.Exists(file)) continue;
                var texture = ImageDecoder.TryDecode(System.IO.File.ReadAllBytes(file), Path.GetFileName(file), out _);
                if (texture == null) continue;
                // A page narrower than 11 pixels ends the scan: its own slot and the later ones
                // stay null, whereas a missing or undecodable page only skips its slot.
                if (texture.Width < 11) break;
                sprites[n - 1] = new Sprite(texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), 1f);
            }
            gm.playerMusicData.musicDataNoteSprite = sprites;
        }
        return Success;
    }

    static string FromBundle(EngineHost host, GM gm, MusicAssetFileLoad loader, string file, string code)
    {
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.FromFile(file, host.Log);
        }
        catch (Exception e) when (e is IOException or BundleFormatException or UnauthorizedAccessException)
        {
            host.Log.Warning($"song bundle unreadable: {e.Message}");
            return "v0";
        }
        try
        {
            // The id is the file name up to its first dot, so "p0001.x.y" gives "p0001".
            var id = Path.GetFileName(file).Split('.')[0];
            SetSong(gm, id);
            gm.playerMusicData.musicDataMR = bundle.LoadAudioClip(id + ".ogg");
            gm.playerMusicData.musicDataVoice = bundle.LoadAudioClip(id + "_v.ogg");
            if (gm.playerMusicData.musicDataMR == null || gm.playerMusicData.musicDataVoice == null) return "eb0";
            var chart = bundle.LoadText(id + "_" + code + ".txt");
            if (string.IsNullOrEmpty(chart) || !loader.DataCallback(chart)) return "eb2";
            var lyrics = bundle.LoadText(id + "_ml.txt");
            if (lyrics != null) loader.LyricsBundle(lyrics);
            // The closing slash keeps difficulty "e" from also matching the "el" and "er" page
            // folders.
            var prefix = id + "_" + code + "/";
            var pages = bundle.AssetNames.Where(n => n.Contains(prefix, StringComparison.Ordinal)).ToArray();
            var sprites = new Sprite?[pages.Length];
            for (var n = 1; n <= pages.Length; n++) sprites[n - 1] = bundle.LoadSprite(prefix + id + "_" + code + "_" + n + ".png");
            if (pages.Length > 0) gm.playerMusicData.musicDataNoteSprite = sprites;
            return Success;
        }
        finally
        {
            // Runs on the early returns too, so the bundle is released whether or not the song
            // loaded.
            bundle.Unload(false);
        }
    }

    static AudioClip? Clip(string file, Log log) =>
        System.IO.File.Exists(file) ? AudioClip.FromOgg(System.IO.File.ReadAllBytes(file), Path.GetFileName(file), log) : null;

    static string? ReadText(string file) => System.IO.File.Exists(file) ? System.IO.File.ReadAllText(file) : null;
}
