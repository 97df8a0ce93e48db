/*
 * Opens the song list in a very wide window, then goes through the draw list and demands that
 * nothing belonging to the menu overlaps the visible area.
 */
using QVPlay.Engine;
using QVPlay.Engine.Input;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>The lobby in windows wider than 16:9: what is parked stays off screen.</summary>
public sealed class WideWindowTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    [Theory]
    [InlineData(2520, 1080)] // 21:9
    [InlineData(1920, 540)] // 32:9
    public void The_parked_menu_shows_nothing_beside_the_song_list(int width, int height)
    {
        // Both cases share one server, so the width in the name gives each its own account.
        var key = server.Account($"wide{width}@shape.test", $"Wide{width}");
        using var h = server.Lobby(key);
        h.Engine.Screen.Resize(width, height);
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true } && LM.For(h.Engine) != null, 120), "the lobby never showed");
        var lm = LM.For(h.Engine)!;
        h.PressKey(Key.Enter);
        Assert.True(RunUntil(h, () => lm.tempLobbyState == GM.LobbyState.MUSICLIST && lm.musicListScroll.i_page >= 0, 120), "no song list");
        Wait(h, 0.5);

        var menu = h.Engine.Find("Menu")!;
        var shown = new List<string>();
        foreach (ref readonly var item in h.Engine.DrawList.Items)
        {
            if (item.Owner is not { } owner || !Under(owner, menu)) continue;
            var d = item.Dest;
            // Counts any overlap with the window, even partial; an item ending exactly at x = 0 is
            // outside.
            if (d.XMax > 0 && d.X < width && d.YMax > 0 && d.Y < height) shown.Add(owner.Name);
        }
        Assert.Empty(shown);
    }

    /// <summary>
    /// Climbs the parents from the object itself, so the root counts as under itself.
    /// </summary>
    static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
