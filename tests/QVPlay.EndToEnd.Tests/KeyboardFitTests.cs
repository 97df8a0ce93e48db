
using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// The piano keys of the scene bundle's art, in a song started from the lobby's state: each key is drawn to the
/// layout's key box, so the keyboard's bottom edge is on screen in every window shape.
/// </summary>
public sealed class KeyboardFitTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 720)]
    public void The_keys_end_on_screen_at_the_height_the_layout_gives_them(int width, int height)
    {
        using var h = server.Lobby("");
        server.AccountOn(h, $"keys{width}x{height}@fit.test", $"Keys{width}x{height}");
        h.Engine.Screen.Resize(width, height);
        var gm = GM.For(h.Engine);
        // as the loading scene does once the scene bundle has arrived
        PlayArtFromBundle.Use(h.Engine, gm.sceneAssetBundle!);
        Assert.True(PlayArt.For(h.Engine).fromBundle);
        // a song of the catalogue, chosen as the lobby chooses it, with a chart of a few notes
        DirectPlay.Choose(h.Engine, new DirectPlay.Choice { Song = gm.listMusicInfo.Single(m => m.musicID == "P0002") });
        DirectPlay.SetChart(gm, 20f, Enumerable.Range(0, 10).Select(i => new NoteClass { noteNo = 40, noteTime = 2f + i }));
        DirectPlay.Play(h.Engine);
        bool Playing() => PM.For(h.Engine)?.gamePlayState == PM.GamePlayState.PLAY;
        Assert.True(RunUntil(h, Playing, 300), "play never started");
        Wait(h, 1);

        var whites = new List<Engine.Drawing.RectF>();
        foreach (ref readonly var item in h.Engine.DrawList.Items)
            if (item.Owner?.Name.StartsWith("White_", StringComparison.Ordinal) == true) whites.Add(item.Dest);
        Assert.Equal(52, whites.Count);
        var camera = h.Engine.GetSystem<Engine.World.WorldRenderer>().MainCamera!;
        var expected = PlayArt.WhiteKeyHeight * camera.PixelsPerUnit;
        var middle = whites[whites.Count / 2];
        Assert.InRange(middle.Height, expected - 1, expected + 1);
        Assert.InRange(middle.YMax, 0, height);

        // the last rows of the key art are on the picture: lit at the key's middle, up to its bottom edge
        var pixels = h.Render();
        var x = (int)middle.Center.X;
        var y = (int)middle.YMax - 2;
        var i = (y * width + x) * 4;
        var save = Path.Combine(Path.GetTempPath(), $"qvplay-keys-{width}x{height}-{Environment.ProcessId}.png");
        var lit = pixels[i] + pixels[i + 1] + pixels[i + 2];
        // the README's pictures, when asked for
        if (Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS") is { Length: > 0 } folder)
            h.SavePng(Path.Combine(folder, $"play-keyboard-{width}x{height}.png"));
        if (lit < 3 * 150) h.SavePng(save);
        Assert.True(lit >= 3 * 150, $"the key's bottom row is dark ({lit}); picture in {save}");
    }
}
