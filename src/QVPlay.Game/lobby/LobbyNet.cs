/*
 * Stateless forwarders through which the lobby reaches the server address, the web client, the
 * device check, version agreements and the player's favourites and finished lessons. The last two
 * are read from the host's LoadingPopup, and while there is none the lookups answer as if nothing
 * were stored.
 */
using System.Collections;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Web;

namespace QVPlay.Game.Lobby;

/// <summary>What the lobby asks of the client's server access and content rules, in one place: addresses, the web client, the device check, versions, favourites.</summary>
public static class LobbyNet
{
    public static StringBuilder AppendHost(StringBuilder sb, GM gm) => ServerAddress.AppendHost(sb, gm.url);

    public static WebClient Web(EngineHost host) => ServerCall.Web(host);

    public static IEnumerator DeviceCheck(EngineHost host, Action<string> action) => new DB(host).IEServerQVDeviceChk(action);

    public static IReadOnlyList<MusicInfo> FavoritesMusic(EngineHost host) =>
        LoadingPopup.For(host)?.FavoritesMusic ?? (IReadOnlyList<MusicInfo>)Array.Empty<MusicInfo>();

    /// <summary>
    /// A null id is never a favourite; comparing with true turns the null of an absent popup into
    /// false.
    /// </summary>
    public static bool IsFavourite(EngineHost host, string? id) =>
        id != null && LoadingPopup.For(host)?.favoritesList.favorites.Contains(id) == true;

    /// <summary>
    /// Without a popup the change is dropped and the caller is not told.
    /// </summary>
    public static void FavoritesSave(EngineHost host, string id, bool add) => LoadingPopup.For(host)?.FavoritesSave(id, add);

    public static bool LessonFinished(EngineHost host, string? id) =>
        id != null && LoadingPopup.For(host)?.studyFinishList.studyFinish.Contains(id) == true;

    public static bool VersionAgreed(GM gm, string key, int version) => VersionCheck.IsAgreed(gm, key, version);

    public static void RecordVersion(GM gm, string key, int version) => VersionCheck.Agree(gm, key, version);
}
