using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Desktop.Demo;

/// <summary>
/// What the window shows until the real splash scene exists, built from the engine's UI widgets on the 1920 × 1080
/// canvas: a title in mark-up, coloured tiles, a button that changes colour when clicked, a turning square clipped by
/// a mask, a half-transparent tile, wrapped text, a paged snap scroller with step buttons and page icons, the hidden
/// frame-rate meter (shown open) and falling world sprites under a camera fitted to the window's aspect.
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

    public static readonly Color Background = new(0.08f, 0.1f, 0.18f);
    static readonly Color[] ClickColours = [new(0.2f, 0.55f, 0.95f), new(0.95f, 0.75f, 0.1f), new(0.3f, 0.8f, 0.4f), new(0.7f, 0.35f, 0.9f)];

    public static void Install(EngineHost host)
    {
        FallingNotes.Install(host, Background);
        var root = UiFactory.CreateCanvas(host, "Demo").Object;

        UiFactory.CreateText(root, "Title", "<color=#ffd94d>QV</color>Play", TitleCanvasRect.Center, TitleCanvasRect.Size, fontSize: 160);
        FrameRateBox(root);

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
            "F11 or Alt+Enter switches full screen; the canvas widens to fit any window shape.",
            new Vector2(0, -200), new Vector2(1600, 150), fontSize: 46, color: new Color(0.85f, 0.85f, 0.85f), alignment: TextAnchor.UpperLeft);

        Pages(root);
    }

    static Text Caption(SceneObject root, string text, Vector2 tileCentre, float width = 300) =>
        UiFactory.CreateText(root, "Caption", text, tileCentre - new Vector2(0, 160), new Vector2(width, 60), fontSize: 40);

    /// <summary>A paged scroller: drag or swipe, or step with the arrows; the dots mark the page.</summary>
    static void Pages(SceneObject root)
    {
        var size = new Vector2(1200, 150);
        var scroll = UiFactory.CreateScrollView(root, "Pages", new Vector2(0, -390), size, new Vector2(size.X * 3, size.Y), vertical: false);
        var colours = new[] { new Color(0.18f, 0.3f, 0.5f), new Color(0.35f, 0.2f, 0.45f), new Color(0.15f, 0.4f, 0.35f) };
        for (var i = 0; i < 3; i++)
        {
            var page = UiFactory.CreateImage(scroll.Content!.Object, $"Page {i + 1}", Vector2.Zero, size, color: colours[i]);
            page.RaycastTarget = false;
            var label = UiFactory.CreateText(page.Object, "Label", $"page {i + 1} of 3 \u2014 drag, swipe or use the arrows", Vector2.Zero, size, fontSize: 44);
            label.RaycastTarget = false;
        }
        var snap = scroll.Object.AddBehaviour<ScrollSnapRect>();
        snap.prevButton = UiFactory.CreateButton(root, "Previous", "<", new Vector2(-680, -390), new Vector2(110, 150), fontSize: 64).Object;
        snap.nextButton = UiFactory.CreateButton(root, "Next", ">", new Vector2(680, -390), new Vector2(110, 150), fontSize: 64).Object;
        snap.unselectedPage = Dot("page dot", 20, new Color(0.45f, 0.5f, 0.6f));
        snap.selectedPage = Dot("page dot selected", 28, new Color(1f, 0.85f, 0.3f));
        var icons = UiFactory.CreateRect(root, "Page icons", new Vector2(0, -495), new Vector2(200, 40));
        for (var i = 0; i < 3; i++)
            UiFactory.CreateImage(icons, $"Icon {i + 1}", new Vector2((i - 1) * 50, 0), new Vector2(20, 20), snap.unselectedPage);
        snap.pageSelectionIcons = icons.Transform;
    }

    /// <summary>The game's hidden frame-rate meter, opened here so a person sees it; a tap on it closes it, seven reopen it.</summary>
    static void FrameRateBox(SceneObject root)
    {
        var box = UiFactory.CreatePanel(root, "FPS box", new Vector2(740, 470), new Vector2(400, 110), new Color(0, 0, 0, 0.35f));
        var average = UiFactory.CreateText(box.Object, "FPS", "", new Vector2(0, 22), new Vector2(380, 50), fontSize: 38,
            color: new Color(0.6f, 1f, 0.6f), alignment: TextAnchor.MiddleRight);
        var frame = UiFactory.CreateText(box.Object, "Frame time", "", new Vector2(0, -26), new Vector2(380, 44), fontSize: 30,
            color: new Color(0.85f, 0.85f, 0.85f), alignment: TextAnchor.MiddleRight);
        var toggle = UiFactory.CreateButton(root, "FPS toggle", "", new Vector2(740, 470), new Vector2(400, 110));
        toggle.Object.GetBehaviour<Image>()!.Color = Color.Clear;
        var meter = toggle.Object.AddBehaviour<FPSChk>();
        meter.objTextBox = box.Object;
        meter.mText = average;
        meter.mText1 = frame;
        for (var i = 0; i < 7; i++) meter.BtnTextBoxOpen();
        toggle.OnClick.AddListener(meter.BtnTextBoxOpen);
    }

    static Sprite Dot(string name, int diameter, Color colour)
    {
        var px = new byte[diameter * diameter * 4];
        var r = diameter / 2f;
        for (var y = 0; y < diameter; y++)
            for (var x = 0; x < diameter; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1f);
                var i = (y * diameter + x) * 4;
                px[i] = (byte)(colour.R * 255);
                px[i + 1] = (byte)(colour.G * 255);
                px[i + 2] = (byte)(colour.B * 255);
                px[i + 3] = (byte)(a * 255);
            }
        return Sprite.FromTexture(new Texture(name, diameter, diameter, px), name);
    }
}
