using System.Collections;

namespace QVPlay.Game.Net;

// The music list and the favourites save that no screen uses.
public sealed partial class DB
{
    static readonly Endpoint FavoritesSavePoint = new("QV/DataBase/favorites.php", false, "e5", "e3");

    /// <summary>
    /// Reads the catalogue into <c>GM.listMusicInfo</c> and then empties the "Album" cover folder. Success sends no
    /// word (wait for the task to end). Words: "m0" no music list, "e0" other status, "e1" unreadable line (songs
    /// before it stay, covers stay), "NetError" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVMusicList(Action<string> action)
    {
        var endpoint = new Endpoint(Endpoint.Flavoured(Gm.app, "MusicRead.php"), true, "NetError", "e1");
        return Call(endpoint, Form("accountkey", AccountKey, "mbField", "P_MB"), reply =>
        {
            if (reply.StatusHas("no Music List")) return "m0";
            if (!reply.StatusHas("Succesfully Music List!")) return "e0";
            var list = Gm.listMusicInfo;
            list.Clear();
            SongLine.ReadAll(list, reply.Records(), LocalNow());
            var folders = GameFolders.For(_host);
            var album = folders.AppDataFolder + "/Album/";
            if (Directory.Exists(album)) OwnFolders.DeleteFilesIn(_host.Log, folders.BaseFolder, album);
            return null;
        }, action);
    }

    /// <summary>
    /// Stores <paramref name="favorites"/> on the server. Words: "Success favorites", "favorites fail", "e0" no
    /// favorites (unknown account), "e2" other status, "e3" unreadable, "e5" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerFavoritesSave(string favorites, Action<string> action) =>
        Call(FavoritesSavePoint, Form("accountkey", AccountKey, "instrument", Instrument, "favorites", favorites), reply =>
        {
            if (reply.StatusHas("no favorites")) return "e0";
            if (reply.StatusHas("Success favorites!")) return "Success favorites";
            return reply.StatusHas("favorites fail") ? "favorites fail" : "e2";
        }, action);

    // the calendar date, not game time: a host may supply its own clock (tests do)
    DateTime LocalNow() =>
        (_host.TryGetService<TimeProvider>(out var clock) ? clock : TimeProvider.System).GetLocalNow().DateTime;
}
