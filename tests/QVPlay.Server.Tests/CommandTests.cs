using QVPlay.Server.Cli;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class CommandTests
{
    [Fact]
    public async Task OperatorCommands_ChangeTheStoreTheServerUses()
    {
        await using var server = await TestServer.StartAsync(o => o.ContentFolder = null);
        var client = new GameClient(server);
        await client.NewAccountAsync("xia");
        var data = server.Options.DataFolder;

        Assert.Equal(0, await Commands.RunAsync(["user", "manager", "XIA@example.com", "on", "--data", data]));
        Assert.Equal(1, await Commands.RunAsync(["user", "manager", "nobody@example.com", "on", "--data", data]));
        Assert.NotEqual(0, await Commands.RunAsync(["user", "manager", "xia@example.com", "maybe", "--data", data]));
        Assert.Equal(0, await Commands.RunAsync(["user", "list", "--data", data]));
        Assert.Equal(0, await Commands.RunAsync(["catalogue", "import", Path.Combine(TestServer.DemoContent, "store"), "--data", data]));

        Assert.Equal("Manager", GameClient.Fields(await client.LoginAsync("xia@example.com", "secret pw"))[9]);
        Assert.Contains("Song01", await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB")));

        Assert.Equal(0, await Commands.RunAsync(["device", "block", client.Device, "--data", data]));
        Assert.Equal("success|device chk", await client.LoginAsync("xia@example.com", "secret pw"));
        Assert.Equal(0, await Commands.RunAsync(["device", "unblock", client.Device, "--data", data]));
        Assert.Contains("Succesfully Login!", await client.LoginAsync("xia@example.com", "secret pw"));
    }
}
