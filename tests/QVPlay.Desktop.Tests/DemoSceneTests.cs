/*
 * Drives the demo scene in a headless host: each test installs the scene, runs a frame so there is
 * something to find, sends clicks or drags, and inspects the visible sprites and text.
 */
using QVPlay.Desktop.Demo;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;

namespace QVPlay.Desktop.Tests;

public sealed class DemoSceneTests : IDisposable
{
    readonly TempFolder _folder = new("qvplay-demo-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Clicking_the_tile_changes_its_colour_and_the_count()
    {
        using var host = Demo();
        host.Frame();
        // The tile's centre is in canvas units, while clicks and sprite rectangles use pixels.
        var tile = host.Engine.Screen.CanvasToPixels(DemoScene.ClickTileCenter);
        var before = ColourAt(host, tile);

        host.Click(tile);

        Assert.NotEqual(before, ColourAt(host, tile));
        Assert.True(host.IsTextVisible("clicks: 1"));
    }

    [Fact]
    public void Destroying_the_demo_stops_its_drawing()
    {
        using var host = Demo();
        host.Frame();
        // Without this check the empty list at the end would also pass for a scene that never
        // drew.
        Assert.NotEmpty(host.VisibleSprites());
        host.Engine.Find("Demo")!.Destroy();
        host.Engine.Find("Demo World")!.Destroy();
        host.Frame();
        Assert.Empty(host.VisibleSprites());
    }

    [Fact]
    public void Dragging_the_pages_scrolls_them_sideways()
    {
        using var host = Demo();
        host.Frame();
        var page1 = host.FindText("page 1")!.Value;

        host.Drag(page1.Center, page1.Center - new System.Numerics.Vector2(400, 0));
        host.RunFrames(5);

        Assert.True(host.FindText("page 1")!.Value.X < page1.X - 200, "page 1 did not move left");
        Assert.True(host.IsTextVisible("page 2"));
    }

    [Fact]
    public void The_arrows_step_the_pages_and_the_world_camera_is_fitted_to_the_window()
    {
        using var host = Demo(1440, 1080);
        host.Frame();
        var page1 = host.FindText("page 1")!.Value;
        host.Click(host.Engine.Screen.CanvasToPixels(new System.Numerics.Vector2(680, -390)));
        host.RunFrames(90);
        // Passes when page 1 is out of sight or visible elsewhere; it fails only if page 1 still
        // overlaps its old place.
        Assert.Null(host.FindText("page 1") is { } p && p.Overlaps(page1) ? p : null);
        Assert.True(host.FindText("page 2")!.Value.Overlaps(page1));
        var camera = host.Engine.Find("Main Camera")!.GetBehaviour<QVPlay.Engine.World.Camera>()!;
        // Half the height times the aspect gives half the width: 7.2 * 4/3 = 9.6, the same as 5.4
        // * 16/9.
        Assert.Equal(7.2f, camera.OrthographicSize, 3); // 4:3 shows more height, the full width stays
    }

    HeadlessHost Demo(int width = 1280, int height = 720)
    {
        var host = TestHosts.Headless(width, height);
        HostServices.InstallStandard(host.Engine, AppFolders.UnderRoot(_folder.Path));
        DemoScene.Install(host.Engine);
        return host;
    }

    /// <summary>
    /// Several sprites may cover the pixel, and the last one listed is taken; Last throws if none
    /// does.
    /// </summary>
    static QVPlay.Engine.Drawing.Color ColourAt(HeadlessHost host, System.Numerics.Vector2 px) =>
        host.VisibleSprites().Last(s => s.Rect.Contains(px)).Color;
}
