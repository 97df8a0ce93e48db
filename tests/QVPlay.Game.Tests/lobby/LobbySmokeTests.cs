/*
 * Opens the lobby with thirty generated songs, saves pictures of the menu and the list, and checks
 * only that the list shows all thirty.
 */
namespace QVPlay.Game.Tests.Lobby;

public sealed class LobbySmokeTests
{
    [Fact]
    public void Shot()
    {
        // Difficulty cycles through 1 to 5: song 4 gets 5 and song 5 gets 1.
        var songs = Enumerable.Range(1, 30).Select(i => new MusicInfo { musicID = "P" + i.ToString("0000"), title = "Song " + i, artists = "Artist", level = new[] { 0, 0, 1, 1, 1, 0 }, category2 = 1, difficulty = (byte)(i % 5 + 1) });
        using var f = new LobbyFixture(songs);
        f.Headless.SavePng("/tmp/lobby-menu.png");
        f.OpenMode(0);
        f.Headless.RunFrames(30);
        f.Headless.SavePng("/tmp/lobby-list.png");
        Assert.Equal(30, f.Shown.Count);
    }
}
