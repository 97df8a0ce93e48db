using QVPlay.Desktop.Demo;
using QVPlay.Engine.Headless;

namespace QVPlay.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void Clicking_the_tile_changes_its_colour_and_the_count()
    {
        using var host = new HeadlessHost(1280, 720);
        DemoScene.Install(host.Engine);
        host.Frame();
        var tile = host.Engine.Screen.CanvasToPixels(DemoScene.ClickTileCenter);
        var before = ColourAt(host, tile);

        host.Click(tile);

        Assert.NotEqual(before, ColourAt(host, tile));
        Assert.True(host.IsTextVisible("clicks: 1"));
    }

    [Fact]
    public void Destroying_the_demo_stops_its_drawing()
    {
        using var host = new HeadlessHost(1280, 720);
        DemoScene.Install(host.Engine);
        host.Frame();
        Assert.NotEmpty(host.VisibleSprites());
        host.Engine.Find("Demo")!.Destroy();
        host.Frame();
        Assert.Empty(host.VisibleSprites());
    }

    [Fact]
    public void Dragging_the_pages_scrolls_them_sideways()
    {
        using var host = new HeadlessHost(1280, 720);
        DemoScene.Install(host.Engine);
        host.Frame();
        var page1 = host.FindText("page 1")!.Value;

        host.Drag(page1.Center, page1.Center - new System.Numerics.Vector2(400, 0));
        host.RunFrames(5);

        Assert.True(host.FindText("page 1")!.Value.X < page1.X - 200, "page 1 did not move left");
        Assert.True(host.IsTextVisible("page 2"));
    }

    static QVPlay.Engine.Drawing.Color ColourAt(HeadlessHost host, System.Numerics.Vector2 px) =>
        host.VisibleSprites().Last(s => s.Rect.Contains(px)).Color;
}
