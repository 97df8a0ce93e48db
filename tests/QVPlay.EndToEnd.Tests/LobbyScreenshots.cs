using QVPlay.Engine.Input;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// Writes the README's lobby pictures when QVPLAY_SCREENSHOTS names a folder: the menu, the free-play list with
/// covers, a lesson book and the song choice of both flavours, all from the built content and the embedded server.
/// </summary>
public sealed class LobbyScreenshots(LobbyServer server) : IClassFixture<LobbyServer>
{
    [Fact]
    public void Lobby_pictures()
    {
        if (Screenshots.Folder() is not { } folder) return;
        var key = server.Account("shots@lobby.test", "Shots");
        foreach (var piano in new[] { true, false })
        {
            using var h = server.Lobby(key, piano, gm => gm.account.manager = true);
            Wait(h, 3);
            var lm = LM.For(h.Engine)!;
            if (piano) h.SavePng(Path.Combine(folder, "lobby-menu.png"));
            h.PressKey(Key.Enter);
            Wait(h, 15, () => lm.categoryMusicInfo.Take(7).All(s => GM.For(h.Engine).albumCover.ContainsKey(s.musicID)));
            Wait(h, 1.5);
            if (piano) h.SavePng(Path.Combine(folder, "lobby-free-play.png"));
            h.PressKey(Key.Right);
            h.PressKey(Key.Enter);
            Wait(h, 3);
            h.SavePng(Path.Combine(folder, piano ? "lobby-choice-piano.png" : "lobby-choice-drum.png"));
            if (!piano) continue;
            h.PressKey(Key.Escape);
            h.PressKey(Key.Escape);
            Wait(h, 1);
            h.PressKey(Key.Right);
            h.PressKey(Key.Right);
            Wait(h, 1);
            h.PressKey(Key.Enter);
            Wait(h, 1);
            lm.musicListInfo.categoryToggle[3].IsOn = true;
            Wait(h, 0.5);
            h.SavePng(Path.Combine(folder, "lobby-book-row.png"));
            lm.musicListInfo.BtnStudySub(2);
            Wait(h, 1.5);
            h.SavePng(Path.Combine(folder, "lobby-book.png"));
        }
    }
}
