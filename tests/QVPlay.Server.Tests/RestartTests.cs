/*
 * Checks that stored data outlives a server restart, on two store kinds through one abstract base.
 * One test writes through the HTTP endpoints, restarts and reads the same data back. The other
 * calls the store directly with many concurrent writes, some bound to fail, and then counts what
 * remains.
 */
using QVPlay.Server.Store;
using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

public sealed class RestartTests() : RestartTestsBase(StoreKind.Sqlite);

public sealed class RestartTestsOnPostgres() : RestartTestsBase(StoreKind.Postgres);

public abstract class RestartTestsBase(StoreKind kind)
{
    [StoreFact]
    public async Task Restart_keeps_accounts_sessions_results_and_lists()
    {
        await using var server = await DemoServer.StartAsync(store: kind);
        var client = new GameClient(server);
        var key = await client.NewAccountAsync("wes");
        await client.UpdateAsync(key, "Song01", 5, 4321, 1, 99, 97, action: "ResultAdd");
        await server.PostAsync("QV/DataBase/favoritesSave.php", ("accountkey", key), ("favorites", "{\"favorites\":[\"Song02\"]}"),
            ("instrument", "piano"), ("type", "1"));
        await server.PostAsync("QV/DataBase/Piano/pianoFavoriteAdd.php", ("accountkey", key), ("type", "2"), ("musicid", "LK001"));

        await server.RestartAsync();

        Assert.Equal("Succesfully Login!", Fields(await client.AutoLoginAsync(key))[1]);
        Assert.Contains("|4321|", await client.ReadResultsAsync(key));
        Assert.Contains("Song02", await server.PostAsync("QV/DataBase/favoritesRead.php", ("accountkey", key), ("instrument", "piano"), ("type", "1")));
        Assert.Equal("success|Succesfully Favorite!|LK001|", await server.PostAsync("QV/DataBase/Piano/pianoFavoriteRead.php", ("accountkey", key), ("type", "2")));
        // A music list reply has three lines besides its songs, two in front and one at the end,
        // so five lines mean two songs.
        Assert.Equal(2, Lines(await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB"))).Length - 3);
    }

    [StoreFact]
    public async Task Concurrent_writes_that_fail_fail_alone_and_every_acknowledged_write_survives_a_restart()
    {
        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = null, kind);
        // This reference belongs to the instance running now; after the restart the store is
        // fetched again from server.Running.
        var store = server.Running.Store;
        Assert.Equal(SignUpOutcome.Created, await store.CreateAccountAsync(new NewAccount("first@example.com", "First", "h", "1")));
        var id = (await store.FindAccountByEmailAsync("first@example.com"))!.Id;

        // Rows for an account that does not exist break a foreign key; taken nicknames break a unique key.
        var rows = Enumerable.Range(0, 120).Select(i => i % 10 == 3
            ? Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => store.AddResultRowAsync(id + 1000, "piano", $"S{i}"))
            : store.AddResultRowAsync(id, "piano", $"S{i}").ContinueWith(t => Assert.True(t.Result), TaskScheduler.Default));
        // Ten of the 40 names are "first", which must collide with "First" despite the case. Both
        // LINQ queries are lazy, so the sign-ups start only once the row writes have finished.
        var signUps = Enumerable.Range(0, 40).Select(i => store.CreateAccountAsync(
            new NewAccount($"user{i}@example.com", i % 4 == 0 ? "first" : $"User{i}", "h", "1")));
        await Task.WhenAll(rows);
        var outcomes = await Task.WhenAll(signUps);
        Assert.Equal(10, outcomes.Count(o => o == SignUpOutcome.NicknameTaken));
        Assert.Equal(30, outcomes.Count(o => o == SignUpOutcome.Created));

        await server.RestartAsync();
        var stored = await server.Running.Store.ReadResultsAsync(id, "piano");
        // Every tenth row fails, leaving 108 of 120. The sequences are compared in order, so the
        // store must return ids ordinally, with "S10" before "S2".
        Assert.Equal(Enumerable.Range(0, 120).Where(i => i % 10 != 3).Select(i => $"S{i}").Order(StringComparer.Ordinal),
            stored.Select(r => r.MusicId));
        // The 30 created accounts and the first one make 31.
        Assert.Equal(31, (await server.Running.Store.ListAccountsAsync()).Count);
    }
}
