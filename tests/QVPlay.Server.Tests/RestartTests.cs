using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

public sealed class RestartTests() : RestartTestsBase(StoreKind.Sqlite);

public sealed class RestartTestsOnPostgres() : RestartTestsBase(StoreKind.Postgres);

public abstract class RestartTestsBase(StoreKind kind)
{
    [StoreFact]
    public async Task Restart_KeepsAccountsSessionsResultsAndLists()
    {
        await using var server = await TestServer.StartAsync(store: kind);
        var client = new GameClient(server);
        var key = await client.NewAccountAsync("wes");
        await client.UpdateAsync(key, "Song01", 5, 4321, 1, 99, 97, action: "ResultAdd");
        await server.PostAsync("QV/DataBase/favoritesSave.php", ("accountkey", key), ("favorites", "{\"favorites\":[\"Song02\"]}"),
            ("instrument", "piano"), ("type", "1"));
        await server.PostAsync("QV/DataBase/Piano/pianoFavoriteAdd.php", ("accountkey", key), ("type", "2"), ("musicid", "L001"));

        await server.RestartAsync();

        Assert.Equal("Succesfully Login!", Fields(await client.AutoLoginAsync(key))[1]);
        Assert.Contains("|4321|", await client.ReadResultsAsync(key));
        Assert.Contains("Song02", await server.PostAsync("QV/DataBase/favoritesRead.php", ("accountkey", key), ("instrument", "piano"), ("type", "1")));
        Assert.Equal("success|Succesfully Favorite!|L001|", await server.PostAsync("QV/DataBase/Piano/pianoFavoriteRead.php", ("accountkey", key), ("type", "2")));
        Assert.Equal(2, Lines(await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB"))).Length - 3);
    }
}
