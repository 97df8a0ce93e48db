using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Desktop.Demo;

/// <summary>
/// What the window shows until the real splash scene exists, built from the engine's UI widgets on the 1920 × 1080
/// canvas: a title in mark-up, coloured tiles, a button that changes colour when clicked, a turning square clipped by
/// a mask, a half-transparent tile, wrapped text, a draggable scroll view of pages and a frame-rate meter.
/// </summary>
public static class DemoScene
{
    /// <summary>The red tile: canvas centre and size in reference units (tests look for it).</summary>
    public static readonly Vector2 RedTileCenter = new(-560, 120);
    public static readonly Vector2 TileSize = new(240, 240);
    public static readonly Color TileRed = new(0.9f, 0.15f, 0.2f);

    /// <summary>The button that changes colour on each click or tap.</summary>
    public static readonly Vector2 ClickTileCenter = new(-160, 120);

    public static readonly RectF TitleCanvasRect = new(-800, 300, 1600, 160);

    static readonly Color Background = new(0.08f, 0.1f, 0.18f);
    static readonly Color[] ClickColours = [new(0.2f, 0.55f, 0.95f), new(0.95f, 0.75f, 0.1f), new(0.3f, 0.8f, 0.4f), new(0.7f, 0.35f, 0.9f)];

    public static void Install(EngineHost host)
    {
        var root = UiFactory.CreateCanvas(host, "Demo").Object;
        UiFactory.CreateImage(root, "Background", Vector2.Zero, Screen.ReferenceSize, color: Background).RaycastTarget = false;

        UiFactory.CreateText(root, "Title", "<color=#ffd94d>QV</color>Play", TitleCanvasRect.Center, TitleCanvasRect.Size, fontSize: 160);
        var fps = UiFactory.CreateText(root, "FPS", "", new Vector2(750, 480), new Vector2(380, 80), fontSize: 40,
            color: new Color(0.6f, 1f, 0.6f), alignment: TextAnchor.UpperRight);
        fps.Object.AddBehaviour<FrameRateMeter>().Label = fps;

        UiFactory.CreateImage(root, "Red", RedTileCenter, TileSize, color: TileRed);
        Caption(root, "red", RedTileCenter);

        var clicks = 0;
        var counter = Caption(root, "clicks: 0", ClickTileCenter);
        var button = UiFactory.CreateButton(root, "Button", "", ClickTileCenter, TileSize);
        var face = button.Object.GetBehaviour<Image>()!;
        face.Color = ClickColours[0];
        button.OnClick.AddListener(() =>
        {
            clicks++;
            face.Color = ClickColours[clicks % ClickColours.Length];
            counter.Value = $"clicks: {clicks}";
        });

        var frameCentre = new Vector2(240, 120);
        var frame = UiFactory.CreateImage(root, "Mask", frameCentre, TileSize, color: new Color(0.25f, 0.28f, 0.35f));
        frame.Object.AddBehaviour<RectMask>();
        var square = UiFactory.CreateImage(frame.Object, "Square", Vector2.Zero, new Vector2(200, 200), color: new Color(0.3f, 0.8f, 0.4f, 0.85f));
        square.Object.AddBehaviour<Spinner>();
        Caption(root, "rotation + mask", frameCentre, width: 360);

        var alphaCentre = new Vector2(640, 120);
        UiFactory.CreateImage(root, "Alpha", alphaCentre, TileSize, color: new Color(1f, 0.6f, 0.1f, 0.6f));
        Caption(root, "alpha", alphaCentre);

        UiFactory.CreateText(root, "About",
            "A falling-note music game for piano and drums.\n<color=#80ccff>Click the blue tile</color> to change its colour. " +
            "F11 or Alt+Enter switches full screen; the canvas letterboxes to any window size.",
            new Vector2(0, -200), new Vector2(1600, 150), fontSize: 46, color: new Color(0.85f, 0.85f, 0.85f), alignment: TextAnchor.UpperLeft);

        Pages(root);
    }

    static Text Caption(SceneObject root, string text, Vector2 tileCentre, float width = 300) =>
        UiFactory.CreateText(root, "Caption", text, tileCentre - new Vector2(0, 160), new Vector2(width, 60), fontSize: 40);

    /// <summary>A horizontal scroll view of three pages to drag.</summary>
    static void Pages(SceneObject root)
    {
        var size = new Vector2(1200, 150);
        var scroll = UiFactory.CreateScrollView(root, "Pages", new Vector2(0, -390), size, new Vector2(size.X * 3, size.Y), vertical: false);
        var colours = new[] { new Color(0.18f, 0.3f, 0.5f), new Color(0.35f, 0.2f, 0.45f), new Color(0.15f, 0.4f, 0.35f) };
        for (var i = 0; i < 3; i++)
        {
            var page = UiFactory.CreateImage(scroll.Content!.Object, $"Page {i + 1}", Vector2.Zero, size, color: colours[i]);
            page.Transform.SetRect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * size.X, 0), size);
            page.RaycastTarget = false;
            var label = UiFactory.CreateText(page.Object, "Label", $"page {i + 1} of 3 \u2014 drag sideways", Vector2.Zero, size, fontSize: 48);
            label.RaycastTarget = false;
        }
    }
}
