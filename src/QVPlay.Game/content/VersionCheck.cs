namespace QVPlay.Game.Content;

/// <summary>
/// The rule for asking before a download: content whose version the user last agreed to (an entry in
/// <c>GM.qvVer</c> with exactly that value) loads at once; any other version asks first, and an accepted version is
/// recorded and saved before the download starts, so a failed download does not ask again.
/// </summary>
public static class VersionCheck
{
    public const string SceneKey = "QVScene";

    /// <summary>The version-list key and version of the chosen song's data: the song id in free play and practice, the lesson book or lesson set otherwise.</summary>
    public static (string Key, int Version) ForSong(GM gm) => gm.musicListMode switch
    {
        GM.MusicListMode.Study or GM.MusicListMode.StudyPractice or GM.MusicListMode.Lesson => (gm.studyMode.ToString(), (int)SongBundleAddress.Version(gm)),
        _ => (gm.playMusicSelect.musicInfo.musicID ?? "", (int)SongBundleAddress.Version(gm)),
    };

    /// <summary>The scene bundle's key and version; the login flow records it without asking.</summary>
    public static (string Key, int Version) ForScene(GM gm) => (SceneKey, gm.init.scene_ver);

    /// <summary>True when the user already agreed to this version: load without asking.</summary>
    public static bool IsAgreed(GM gm, string key, int version) =>
        gm.qvVer.Find(v => v.key == key) is { } entry && entry.value == version;

    /// <summary>Records the agreed version (updating the entry or appending one) and saves the list.</summary>
    public static void Agree(GM gm, string key, int version)
    {
        if (gm.qvVer.Find(v => v.key == key) is { } entry) entry.value = version;
        else gm.qvVer.Add(new QVVer { key = key, value = version });
        gm.VerSave();
    }
}
