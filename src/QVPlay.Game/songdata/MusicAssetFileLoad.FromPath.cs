using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Web;

namespace QVPlay.Game.SongData;

// Songs named by a path, for tools that play a song without the lobby.
public partial class MusicAssetFileLoad
{
    /// <summary>
    /// Loads the song at <paramref name="songPath"/> with the same steps and result words as a lobby load: a folder
    /// anywhere on disk (its name is the song id; it holds ID.ogg, ID_v.ogg, ID_D.txt, ID_ml.txt and optionally the
    /// score-image folder ID_D/) is read as a local song; a file is read as a song bundle. The song id goes into
    /// <see cref="GM.playMusicSelect"/>.musicInfo.musicID; for a bundle it is taken from there when set, else from the
    /// bundle's one song. Difficulty, flavour and image form come from <see cref="GM"/> as for any load. A path that
    /// is neither reports "v0".
    /// </summary>
    public static MusicAssetFileLoad LoadFromPath(SceneObject behaviour, string songPath, Action<string> action,
        Action<bool, float>? download = null, Action<bool>? closeActive = null)
    {
        var load = new MusicAssetFileLoad(behaviour);
        load.StartFromPath(songPath, action, download, closeActive);
        return load;
    }

    void StartFromPath(string songPath, Action<string> action, Action<bool, float>? download, Action<bool>? closeActive)
    {
        Begin(action, closeActive);
        var gm = Gm;
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(songPath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Host.Log.Warning($"song path '{songPath}' unusable: {e.Message}");
            Report(DownloadFailed);
            return;
        }

        if (Directory.Exists(full))
        {
            var id = Path.GetFileName(full);
            gm.playMusicSelect.musicInfo.musicID = id;
            if (CheckSong(id, out var names)) Run(LocalPath(full + "/", names));
            return;
        }
        if (File.Exists(full))
        {
            var given = gm.playMusicSelect.musicInfo.musicID;
            var resolve = string.IsNullOrEmpty(given);
            // until the bundle is open, the file's name stands in for the id ("song01.piano.p" gives "song01")
            var id = resolve ? Path.GetFileName(full).Split('.')[0] : given;
            if (CheckSong(id, out var names)) Run(BundlePath(FileUrl.FromPath(full), 0, names, download, resolve));
            return;
        }
        Host.Log.Warning($"song path '{full}' is neither a song folder nor a bundle file");
        Report(DownloadFailed);
    }

    /// <summary>
    /// The song a bundle holds: the one id with both ID.ogg and ID_v.ogg, or among several the one <paramref name="guess"/> names.
    /// </summary>
    SongAssetNames? SongInBundle(AssetBundle bundle, SongAssetNames guess)
    {
        var songs = new List<string>();
        foreach (var name in bundle.AssetNames)
        {
            if (!name.EndsWith(".ogg", StringComparison.Ordinal) || name.EndsWith("_v.ogg", StringComparison.Ordinal)) continue;
            var id = name[..^".ogg".Length];
            if (bundle.Contains(id + "_v.ogg") && SongId.IsPlainName(id)) songs.Add(id);
        }
        var found = songs.Count == 1 ? songs[0] : songs.Find(s => string.Equals(s, guess.ID, StringComparison.OrdinalIgnoreCase));
        if (found is null)
        {
            Host.Log.Warning(songs.Count == 0
                ? $"bundle '{bundle.Name}' holds no song audio"
                : $"bundle '{bundle.Name}' holds {songs.Count} songs and none is '{guess.ID}'; name the song id");
            return null;
        }
        return new SongAssetNames(found, guess.D);
    }
}
