/*
 * Answers the game's form posts that read and replace an account's favourites and that read and
 * extend its finished lessons. Map binds each address to a handler and hands MapForm a failure
 * reply with it. The handlers first resolve the posted account key to an active account, then
 * check the other fields, and touch the lists in the store only when all of that holds. Favourites
 * travel as one JSON text and are replaced whole; finished lessons are added one id per request
 * and are read back as separate reply fields.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using QVPlay.Server.Accounts;
using QVPlay.Server.Hosting;
using QVPlay.Server.Wire;

namespace QVPlay.Server.Endpoints;

/// <summary>Favourites (a JSON list per account and instrument) and the finished-lesson list.</summary>
public static class ListEndpoints
{
    private sealed class FavoritesList
    {
        /// <summary>
        /// The serializer matches names by case by default, so without this attribute the key would
        /// be written, and looked for, as "Favorites".
        /// </summary>
        [JsonPropertyName("favorites")]
        public List<string>? Favorites { get; set; }
    }

    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapForm("QV/DataBase/favoritesRead.php", Reply.Fields("Error : Favorite"), f => ReadFavouritesAsync(s, f));
        // This address insists on type "1" and gives an unknown account the general failure
        // phrase; the next one ignores type and has its own phrase for that case.
        app.MapForm("QV/DataBase/favoritesSave.php", Reply.Fields("Error : Favorites Update Error"),
            f => SaveFavouritesAsync(s, f, "Succesfully FavoritesSave!", "Error : Favorites Update Error", "1", null));
        app.MapForm("QV/DataBase/favorites.php", Reply.Fields("favorites fail"),
            f => SaveFavouritesAsync(s, f, "Success favorites!", "favorites fail", null, "no favorites"));
        // The instrument is fixed by the address, not by a posted field: "piano" with "Piano"
        // gives QV/DataBase/Piano/pianoFavoriteRead.php.
        foreach (var (instrument, folder) in Flavours.All)
        {
            app.MapForm($"QV/DataBase/{folder}/{instrument}FavoriteRead.php", Reply.Fields("Error : Favorite"),
                f => ReadLessonsAsync(s, instrument, f));
            app.MapForm($"QV/DataBase/{folder}/{instrument}FavoriteAdd.php", Reply.Fields("Error : insert"),
                f => AddLessonAsync(s, instrument, f));
        }
    }

    /// <summary>The ids of a FavoritesList text, or null when it is not one or holds an unusable id.</summary>
    private static List<string>? ParseFavourites(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            // The JSON literal null and an object without the key both end as null here and are
            // refused below. An empty array passes, because All holds for no items, so a client
            // can save an empty list.
            var ids = JsonSerializer.Deserialize<FavoritesList>(json)?.Favorites;
            return ids is not null && ids.Count <= InputRules.MaxFavourites && ids.All(InputRules.IsMusicId) ? ids : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static async Task<string> ReadFavouritesAsync(ServerServices s, FormRequest f)
    {
        var instrument = f.Text("instrument");
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        if (account is null || !InputRules.IsInstrument(instrument) || f.Text("type") != "1") return Reply.Fields("Error : Favorite");
        var ids = await s.Store.ReadFavouritesAsync(account.Id, instrument!);
        // A list never saved and a list saved empty get the same answer.
        if (ids is null || ids.Count == 0) return Reply.Fields("no Favorite");
        // JSON text never holds a raw "|" here: ids are checked for it on the way in.
        return Reply.Fields("Succesfully Favorite!", JsonSerializer.Serialize(new FavoritesList { Favorites = [.. ids] }));
    }

    /// <summary>Both save endpoints; <paramref name="noAccount"/> is the phrase for an unknown key where one has its own.</summary>
    private static async Task<string> SaveFavouritesAsync(ServerServices s, FormRequest f, string success, string failure,
        string? type, string? noAccount)
    {
        var instrument = f.Text("instrument");
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        // Must stay ahead of the combined check below, which would answer an unknown account with
        // the general failure phrase.
        if (account is null && noAccount is not null) return Reply.Fields(noAccount);
        var ids = ParseFavourites(f.Text("favorites"));
        if (account is null || !InputRules.IsInstrument(instrument) || ids is null || (type is not null && f.Text("type") != type))
            return Reply.Fields(failure);
        await s.Store.SaveFavouritesAsync(account.Id, instrument!, ids);
        return Reply.Fields(success);
    }

    private static async Task<string> ReadLessonsAsync(ServerServices s, string instrument, FormRequest f)
    {
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        // Finished lessons use type "2", where the favourites handlers look for "1".
        if (account is null || f.Text("type") != "2") return Reply.Fields("Error : Favorite");
        var ids = await s.Store.ReadFinishedLessonsAsync(account.Id, instrument);
        if (ids.Count == 0) return Reply.Fields("no Favorite");
        // The list ends with a separator: the game drops the empty last item.
        return Reply.Fields("Succesfully Favorite!", [.. ids, ""]);
    }

    private static async Task<string> AddLessonAsync(ServerServices s, string instrument, FormRequest f)
    {
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        var musicId = f.Text("musicid");
        // The order matters: the music lookup runs last, so it only sees an id that has already
        // passed the format check.
        if (account is null || f.Text("type") != "2" || !InputRules.IsMusicId(musicId) || !await s.Music.IsKnownAsync(instrument, musicId!))
            return Reply.Fields("Error : insert");
        await s.Store.AddFinishedLessonAsync(account.Id, instrument, musicId!);
        return Reply.Fields("Succesfully FavoritesAdd!");
    }
}
