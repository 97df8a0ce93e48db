/*
 * Saves and reads a player's favourites and finished lessons through the game's PHP-style
 * addresses and compares the exact reply texts. The abstract base holds the tests, and the two
 * sealed classes run them on SQLite and on PostgreSQL. InitializeAsync makes one account and keeps
 * its key in _key, which the helpers send with their requests.
 */
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class ListTests() : ListTestsBase(StoreKind.Sqlite);

public sealed class ListTestsOnPostgres() : ListTestsBase(StoreKind.Postgres);

public abstract class ListTestsBase(StoreKind kind) : DemoServerTests(kind)
{
    private string _key = "";

    public override async Task InitializeAsync()
    {
        // The base class has to set up first, because the account is made through its Client.
        await base.InitializeAsync();
        _key = await Client.NewAccountAsync("sam");
    }

    private Task<string> ReadFavourites(string instrument = "piano") => Server.PostAsync("QV/DataBase/favoritesRead.php",
        ("accountkey", _key), ("instrument", instrument), ("type", "1"));

    private Task<string> SaveFavourites(string json, string instrument = "piano") => Server.PostAsync("QV/DataBase/favoritesSave.php",
        ("accountkey", _key), ("favorites", json), ("instrument", instrument), ("type", "1"));

    [StoreFact]
    public async Task Favourites_save_then_read_per_instrument()
    {
        Assert.Equal("success|no Favorite", await ReadFavourites());
        // Sent with line breaks and indents, but read back in compact form; the order of the songs
        // is kept, not sorted.
        Assert.Equal("success|Succesfully FavoritesSave!",
            await SaveFavourites("{\n    \"favorites\": [\n        \"Song02\",\n        \"Song01\"\n    ]\n}"));
        Assert.Equal("success|Succesfully Favorite!|{\"favorites\":[\"Song02\",\"Song01\"]}", await ReadFavourites());
        // The list just saved was for piano, so drum must still have none.
        Assert.Equal("success|no Favorite", await ReadFavourites("drum"));

        // Saving an empty list reads back the same as never having saved one.
        Assert.Equal("success|Succesfully FavoritesSave!", await SaveFavourites("{\"favorites\":[]}"));
        Assert.Equal("success|no Favorite", await ReadFavourites());
    }

    [StoreFact]
    public async Task Favourites_refuse_bad_lists_and_keep_the_stored_one()
    {
        await SaveFavourites("{\"favorites\":[\"Song01\"]}");
        // In turn: not JSON, an item containing the separator used in replies, an item that is not
        // a string, an array without the enclosing object, and an empty text.
        foreach (var json in new[] { "not json", "{\"favorites\": [\"a|b\"]}", "{\"favorites\": [\"ok\", 5]}", "[\"Song01\"]", "" })
            await RefuseAsync(json);
    }

    /// <summary>
    /// Sends the bad list to both save addresses, each with its own refusal phrase, then reads back
    /// to see that neither touched the stored list. The caller must have saved Song01 beforehand.
    /// </summary>
    private async Task RefuseAsync(string json)
    {
        Assert.Equal("success|Error : Favorites Update Error", await SaveFavourites(json));
        Assert.Equal("success|favorites fail", await Server.PostAsync("QV/DataBase/favorites.php",
            ("accountkey", _key), ("instrument", "piano"), ("favorites", json)));
        Assert.Contains("[\"Song01\"]", await ReadFavourites());
    }

    [StoreFact]
    public async Task Favourites_save_of_db_uses_its_own_phrases()
    {
        Assert.Equal("success|Success favorites!", await Server.PostAsync("QV/DataBase/favorites.php",
            ("accountkey", _key), ("instrument", "drum"), ("favorites", "{\"favorites\":[\"Beat01\"]}")));
        // Saved through favorites.php but read through favoritesRead.php, so both addresses work
        // on the same list.
        Assert.Contains("Beat01", await ReadFavourites("drum"));
        Assert.Equal("success|no favorites", await Server.PostAsync("QV/DataBase/favorites.php",
            ("accountkey", "unknown"), ("instrument", "drum"), ("favorites", "{\"favorites\":[]}")));
    }

    [StoreFact]
    public async Task Finished_lessons_are_appended_once_and_end_with_a_separator()
    {
        Task<string> Read() => Server.PostAsync("QV/DataBase/Piano/pianoFavoriteRead.php", ("accountkey", _key), ("type", "2"));
        Task<string> Add(string id) => Server.PostAsync("QV/DataBase/Piano/pianoFavoriteAdd.php", ("accountkey", _key), ("type", "2"), ("musicid", id));

        Assert.Equal("success|no Favorite", await Read());
        Assert.Equal("success|Succesfully FavoritesAdd!", await Add("LK002"));
        await Add("LK001");
        // A repeat of the first lesson: it is neither added twice nor moved to the end, so the
        // list reads LK002, LK001.
        await Add("LK002");
        Assert.Equal("success|Succesfully Favorite!|LK002|LK001|", await Read());
        // The lessons were added for piano only, so the drum address finds none.
        Assert.Equal("success|no Favorite", await Server.PostAsync("QV/DataBase/Drum/drumFavoriteRead.php", ("accountkey", _key), ("type", "2")));
        // A "|" inside an id would read back as two lessons, so the id is refused.
        Assert.Equal("success|Error : insert", await Add("bad|id"));
        // This address answers type 1 with an error, although the favourites requests above use
        // that type.
        Assert.Equal("success|Error : Favorite", await Server.PostAsync("QV/DataBase/Piano/pianoFavoriteRead.php", ("accountkey", _key), ("type", "1")));
    }
}
