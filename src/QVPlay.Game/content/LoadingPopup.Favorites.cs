using System.Text;
using QVPlay.Engine.Json;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Content;

// The favourites and the finished lessons: kept in memory for the whole session, changed locally first, sent to
// the server without waiting. Every request here is silent: a failure only leaves a list as described.
public sealed partial class LoadingPopup
{
    public FavoritesList favoritesList = new();
    /// <summary>The catalogue records of the favourites, in the same order (ids the catalogue does not hold are left out).</summary>
    public List<MusicInfo> FavoritesMusic = new();
    public StudyFinishList studyFinishList = new();

    readonly StringBuilder _listUrl = new();

    static readonly Endpoint FavoritesReadPoint = new("QV/DataBase/favoritesRead.php", false, null, null);
    static readonly Endpoint FavoritesSavePoint = new("QV/DataBase/favoritesSave.php", false, null, null);

    GM Gm => GM.For(Host);
    string AccountKey => Host.GetService<IPreferences>().GetString(PrefKeys.AccountKey);
    string Instrument => Gm.app ? "piano" : "drum";

    /// <summary>Empties both favourites lists and reads them from the server (after the catalogue is loaded).</summary>
    public void FavoritesLoad()
    {
        FavoritesMusic = new List<MusicInfo>();
        favoritesList.favorites = new List<string>();
        StartTask(ServerCall.Run(Host, _listUrl, FavoritesReadPoint,
            ServerCall.Form("accountkey", AccountKey, "instrument", Instrument, "type", "1"), ReadFavorites, null));
    }

    string? ReadFavorites(ServerReply reply)
    {
        if (reply.StatusHas("no Favorite")) return null;
        if (!reply.StatusHas("Succesfully Favorite!")) return null;
        if (!JsonText.TryFromJson<FavoritesList>(reply.Part(2), out var read) || read?.favorites == null)
        {
            Host.Log.Warning("favourites reply unreadable: the list stays empty");
            return null;
        }
        favoritesList = read;
        foreach (var id in read.favorites)
            if (CatalogueRecord(id) is { } song) FavoritesMusic.Add(song);
        return null;
    }

    /// <summary>Adds or removes (its first occurrence) one favourite, then sends the whole list.</summary>
    public void FavoritesSave(string id, bool add)
    {
        if (add)
        {
            favoritesList.favorites.Add(id);
            if (CatalogueRecord(id) is { } song) FavoritesMusic.Add(song);
        }
        else
        {
            favoritesList.favorites.Remove(id);
            var at = FavoritesMusic.FindIndex(m => m.musicID == id);
            if (at >= 0) FavoritesMusic.RemoveAt(at);
        }
        var form = ServerCall.Form("accountkey", AccountKey, "favorites", JsonText.ToJson(favoritesList, true), "instrument", Instrument, "type", "1");
        StartTask(ServerCall.Run(Host, _listUrl, FavoritesSavePoint, form, static _ => null, null));
    }

    /// <summary>Empties the finished-lesson list and reads it from the server.</summary>
    public void StudyFinishLoad()
    {
        studyFinishList.studyFinish = new List<string>();
        var endpoint = new Endpoint(Endpoint.Flavoured(Gm.app, "FavoriteRead.php"), false, null, null);
        StartTask(ServerCall.Run(Host, _listUrl, endpoint, ServerCall.Form("accountkey", AccountKey, "type", "2"), reply =>
        {
            if (reply.StatusHas("no Favorite") || !reply.StatusHas("Succesfully Favorite!")) return null;
            // the reply ends with a separator: its last item is empty
            var read = new List<string>();
            for (var i = 2; i < reply.Count - 1; i++) read.Add(reply.Part(i).Trim());
            studyFinishList.studyFinish.AddRange(read);
            return null;
        }, null));
    }

    /// <summary>Appends one finished lesson song and reports it to the server.</summary>
    public void StudyFinishSave(string id)
    {
        studyFinishList.studyFinish.Add(id);
        var endpoint = new Endpoint(Endpoint.Flavoured(Gm.app, "FavoriteAdd.php"), false, null, null);
        StartTask(ServerCall.Run(Host, _listUrl, endpoint, ServerCall.Form("accountkey", AccountKey, "type", "2", "musicid", id), static _ => null, null));
    }

    MusicInfo? CatalogueRecord(string id)
    {
        var at = Gm.listMusicInfo.FindIndex(m => m.musicID == id);
        return at < 0 ? null : Gm.listMusicInfo[at];
    }
}
