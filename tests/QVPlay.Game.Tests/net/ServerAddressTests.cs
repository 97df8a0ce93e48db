namespace QVPlay.Game.Tests.Net;

public sealed class ServerAddressTests
{
    // Forms carry passwords and keys: only this machine is reached in the clear.
    [Theory]
    [InlineData("127.0.0.1:8080/", "http://127.0.0.1:8080/QV/DataBase/login.php")]
    [InlineData("127.4.5.6/", "http://127.4.5.6/QV/DataBase/login.php")]
    [InlineData("localhost:5000/", "http://localhost:5000/QV/DataBase/login.php")]
    [InlineData("[::1]:9000/", "http://[::1]:9000/QV/DataBase/login.php")]
    [InlineData("qvplay.example.com/", "https://qvplay.example.com/QV/DataBase/login.php")]
    [InlineData("192.168.1.20:8080/", "https://192.168.1.20:8080/QV/DataBase/login.php")]
    [InlineData("localhost.example.com/", "https://localhost.example.com/QV/DataBase/login.php")]
    [InlineData("127.0.0.1.example.com/", "https://127.0.0.1.example.com/QV/DataBase/login.php")]
    public void Loopback_hosts_use_http_every_other_host_https(string host, string address) =>
        Assert.Equal(address, ServerAddress.Of(host, "QV/DataBase/login.php"));

    /// <summary>
    /// Song addresses are built by separate code, so this confirms that a remote host gets https
    /// there too, with the song id placed in the bundle path.
    /// </summary>
    [Fact]
    public void Song_bundles_go_through_the_same_rule()
    {
        using var game = new GameHost();
        var gm = game.GM;
        gm.playMusicSelect.musicInfo = new MusicInfo { musicID = "Song01" };
        var sb = new System.Text.StringBuilder();
        gm.url = "songs.example.com/";
        SongBundleAddress.AppendUrl(sb, gm, "Song01");
        Assert.Equal("https://songs.example.com/QV/MusicData/Piano/Song01.piano.p", sb.ToString());
    }
}
