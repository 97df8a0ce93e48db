using System.Collections;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Web;

namespace QVPlay.Game;

/// <summary>What the lobby asks of the client's server access: addresses, the web client, the device check, favourites.</summary>
public static class LobbyNet
{
    public static StringBuilder AppendHost(StringBuilder sb, GM gm) => sb.Append("http://").Append(gm.url);

    public static WebClient Web(EngineHost host) => host.Singleton(() => new WebClient(host.Log));

    public static IEnumerator DeviceCheck(EngineHost host, Action<string> action)
    {
        action("Device Confirm");
        yield break;
    }

    public static IReadOnlyList<MusicInfo> FavoritesMusic(EngineHost host) => Array.Empty<MusicInfo>();

    public static bool IsFavourite(EngineHost host, string id) => false;

    public static void FavoritesSave(EngineHost host, string id, bool add) { }

    public static bool LessonFinished(EngineHost host, string id) => false;

    public static bool VersionAgreed(GM gm, string key, int version) => gm.qvVer.Exists(v => v.key == key && v.value == version);

    public static void RecordVersion(GM gm, string key, int version)
    {
        var entry = gm.qvVer.Find(v => v.key == key);
        if (entry == null) gm.qvVer.Add(new QVVer { key = key, value = version });
        else entry.value = version;
        gm.VerSave();
    }
}
