using QVPlay.Engine.Drawing;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// The play field in a square window, with the scene bundle's art: the background covers the whole window without
/// being stretched, and the drum lanes reach up to the header as they do at 16:9.
/// </summary>
public sealed class PlayShapeTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    const int Side = 720;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_square_window_is_covered_by_the_background_and_the_drum_lanes_reach_the_top(bool piano)
    {
        using var h = server.Lobby("", piano: piano);
        server.AccountOn(h, $"square{piano}@shape.test", piano ? "SquarePiano" : "SquareDrum");
        h.Engine.Screen.Resize(Side, Side);
        var gm = GM.For(h.Engine);
        PlayArtFromBundle.Use(h.Engine, gm.sceneAssetBundle!);
        Assert.NotNull(PlayArt.For(h.Engine).playBackground);
        var id = piano ? "P0002" : "D0001";
        DirectPlay.Choose(h.Engine, new DirectPlay.Choice(piano) { Song = gm.listMusicInfo.Single(m => m.musicID == id) });
        DirectPlay.SetChart(gm, 20f, Enumerable.Range(0, 10).Select(i => new NoteClass { noteNo = piano ? 40 : 3, noteTime = 2f + i }));
        DirectPlay.Play(h.Engine);
        Assert.True(RunUntil(h, () => PM.For(h.Engine)?.gamePlayState == PM.GamePlayState.PLAY, 300), "play never started");
        Wait(h, 1);
        if (Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS") is { Length: > 0 } folder)
            h.SavePng(Path.Combine(folder, $"play-{(piano ? "piano" : "drum")}-{Side}x{Side}.png"));

        RectF? background = null, curtain = null;
        float lanesTop = float.MaxValue;
        foreach (ref readonly var item in h.Engine.DrawList.Items)
        {
            if (item.Owner?.Parent?.Name != "PlayField") continue;
            switch (item.Owner.Name)
            {
                case "Background":
                    background = item.Dest;
                    Assert.Equal(item.Source.Width / item.Source.Height, item.Dest.Width / item.Dest.Height, 2);
                    break;
                case "TopCurtain":
                    curtain = item.Dest;
                    break;
                case "Lane":
                    lanesTop = Math.Min(lanesTop, item.Dest.Y);
                    break;
            }
        }
        Assert.NotNull(background);
        var b = background.Value;
        Assert.True(b.X < 0.5f && b.Y < 0.5f && b.XMax > Side - 0.5f && b.YMax > Side - 0.5f, $"the background covers only {b}");
        // The part over the notes is the same picture at the same place, up to the window's top.
        Assert.NotNull(curtain);
        Assert.True(curtain.Value.Y < 0.5f, $"the curtain ends at {curtain.Value.Y}");
        Assert.Equal(b.X, curtain.Value.X, 1);
        Assert.Equal(b.Width, curtain.Value.Width, 1);
        // The header takes the top 50 pixels of a square window.
        if (!piano) Assert.True(lanesTop < 60, $"the drum lanes start at {lanesTop}");
    }
}
