/*
 * Runs the operator commands in-process against the store a running server uses, then checks their
 * effect through a game client. The abstract base holds the test, and the two sealed classes run
 * it on SQLite and on PostgreSQL. Its steps build on one another: the account exists before it is
 * promoted, and the block is lifted before the last login.
 */
using QVPlay.Server.Cli;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class CommandTests() : CommandTestsBase(StoreKind.Sqlite);

public sealed class CommandTestsOnPostgres() : CommandTestsBase(StoreKind.Postgres);

public abstract class CommandTestsBase(StoreKind kind)
{
    [StoreFact]
    public async Task Operator_commands_change_the_store_the_server_uses()
    {
        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = null, kind);
        var client = new GameClient(server);
        await client.NewAccountAsync("xia");
        var data = server.Options.DataFolder;
        // Adds the server's own data folder, and its connection string when there is one, so
        // command and server open the same store.
        string[] Store(params string[] args) =>
            server.Options.PostgresConnectionString is { } db ? [.. args, "--data", data, "--db", db] : [.. args, "--data", data];

        // The upper-case address must still find the account that logs in below in lower case.
        Assert.Equal(0, await Commands.RunAsync(Store("user", "manager", "XIA@example.com", "on")));
        Assert.Equal(1, await Commands.RunAsync(Store("user", "manager", "nobody@example.com", "on")));
        Assert.NotEqual(0, await Commands.RunAsync(Store("user", "manager", "xia@example.com", "maybe")));
        Assert.Equal(0, await Commands.RunAsync(Store("user", "list")));
        Assert.Equal(0, await Commands.RunAsync(Store("catalogue", "import", Path.Combine(DemoServer.Content, "store"))));

        Assert.Equal("Manager", GameClient.Fields(await client.LoginAsync("xia@example.com", "secret pw"))[9]);
        Assert.Contains("Song01", await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB")));

        Assert.Equal(0, await Commands.RunAsync(Store("device", "block", client.Device)));
        Assert.Equal("success|device chk", await client.LoginAsync("xia@example.com", "secret pw"));
        Assert.Equal(0, await Commands.RunAsync(Store("device", "unblock", client.Device)));
        Assert.Contains("Succesfully Login!", await client.LoginAsync("xia@example.com", "secret pw"));
    }
}
