using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;

namespace QVPlay.Desktop.Demo;

/// <summary>
/// What the window shows until the real splash scene exists: coloured tiles laid out on the 1920 × 1080 canvas,
/// a title, a frame-rate line and a tile that changes colour when clicked.
/// </summary>
public static class DemoScene
{
    /// <summary>The red tile: canvas centre and size in reference units (tests look for it).</summary>
    public static readonly Vector2 RedTileCenter = new(-560, 120);
    public static readonly Vector2 TileSize = new(240, 240);
    public static readonly Color TileRed = new(0.9f, 0.15f, 0.2f);

    /// <summary>The tile that changes colour on each click or tap.</summary>
    public static readonly Vector2 ClickTileCenter = new(-160, 120);

    public static readonly RectF TitleCanvasRect = new(-800, 300, 1600, 160);
    public const string Title = "QVPlay";

    public static void Install(EngineHost host)
    {
        var root = host.CreateObject("Demo");
        var demo = root.AddBehaviour<DemoBehaviour>();
        host.AddDrawSource(demo);
    }
}

sealed class DemoBehaviour : Behaviour, IDrawSource
{
    static readonly Texture White = Texture.Solid("white", Color.White);
    static readonly Color[] ClickColours = [new(0.2f, 0.55f, 0.95f), new(0.95f, 0.75f, 0.1f), new(0.3f, 0.8f, 0.4f), new(0.7f, 0.35f, 0.9f)];

    readonly TextStyle _title = new() { FontSize = 120, Alignment = TextAnchor.MiddleCenter };
    readonly TextStyle _body = new() { FontSize = 36, Alignment = TextAnchor.UpperLeft };
    readonly TextStyle _caption = new() { FontSize = 30, Alignment = TextAnchor.MiddleCenter };
    readonly TextStyle _fps = new() { FontSize = 32, Alignment = TextAnchor.UpperRight, Wrap = false };
    string _fpsText = "";
    float _fpsShown = -1;
    int _clicks;
    float _spin;

    public int DrawLayer => 0;

    protected override void Awake()
    {
        _title.Spans = [new TextSpan("QV", new Color(1f, 0.85f, 0.3f)), new TextSpan("Play", Color.White)];
        _body.Spans =
        [
            new TextSpan("A falling-note music game for piano and drums.\n", Color.White),
            new TextSpan("Click the blue tile", new Color(0.5f, 0.8f, 1f)),
            new TextSpan(" to change its colour. F11 or Alt+Enter switches full screen; the canvas letterboxes to any window size.", new Color(0.85f, 0.85f, 0.85f)),
        ];
    }

    protected override void OnDestroy() => Host.RemoveDrawSource(this);

    protected override void Update()
    {
        var screen = Host.Screen;
        var input = Host.Input;
        _spin += Host.Time.UnscaledDeltaTime;
        if (input.GetMouseButtonDown(MouseButton.Left) && PixelRect(screen, DemoScene.ClickTileCenter, DemoScene.TileSize).Contains(input.MousePosition))
            _clicks++;
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began && PixelRect(screen, DemoScene.ClickTileCenter, DemoScene.TileSize).Contains(t.Position))
                _clicks++;

        var fps = 1f / MathF.Max(Host.Time.SmoothDeltaTime, 1e-4f);
        if (MathF.Abs(fps - _fpsShown) >= 1f)
        {
            _fpsShown = MathF.Round(fps);
            _fpsText = $"{_fpsShown:0} FPS";
            _fps.Spans = [new TextSpan(_fpsText, new Color(0.6f, 1f, 0.6f))];
        }
    }

    public void Draw(DrawList list)
    {
        if (!IsActiveAndEnabled) return;
        var screen = Host.Screen;
        var s = screen.CanvasScale;
        // Letterbox background: the reference canvas in dark blue over the black window.
        list.AddSprite(White, Unit, PixelRect(screen, Vector2.Zero, Screen.ReferenceSize), new Color(0.08f, 0.1f, 0.18f), Object);

        list.AddText("QVPlay", _title, PixelRect(screen, DemoScene.TitleCanvasRect), Color.White, Object);

        list.AddSprite(White, Unit, PixelRect(screen, DemoScene.RedTileCenter, DemoScene.TileSize), DemoScene.TileRed, Object);
        list.AddSprite(White, Unit, PixelRect(screen, DemoScene.ClickTileCenter, DemoScene.TileSize), ClickColours[_clicks % ClickColours.Length], Object);

        // A turning square, clipped to its frame, shows rotation and clip rectangles.
        var frame = PixelRect(screen, new Vector2(240, 120), DemoScene.TileSize);
        list.AddSprite(White, Unit, frame, new Color(0.25f, 0.28f, 0.35f), Object);
        list.PushClip(frame);
        var size = 200 * s;
        var centre = frame.Center;
        list.AddSprite(White, Unit, new RectF(centre.X - size / 2, centre.Y - size / 2, size, size), new Color(0.3f, 0.8f, 0.4f, 0.85f), Object, _spin, new Vector2(size / 2, size / 2));
        list.PopClip();

        list.AddSprite(White, Unit, PixelRect(screen, new Vector2(640, 120), DemoScene.TileSize), new Color(1f, 0.6f, 0.1f, 0.6f), Object);

        list.AddText("red", _caption, PixelRect(screen, DemoScene.RedTileCenter - new Vector2(0, 160), new Vector2(240, 50)), Color.White, Object);
        list.AddText($"clicks: {_clicks}", _caption, PixelRect(screen, new Vector2(-160, -40), new Vector2(240, 50)), Color.White, Object);
        list.AddText("rotation + clip", _caption, PixelRect(screen, new Vector2(240, -40), new Vector2(300, 50)), Color.White, Object);
        list.AddText("alpha", _caption, PixelRect(screen, new Vector2(640, -40), new Vector2(240, 50)), Color.White, Object);

        list.AddText("A falling-note music game", _body, PixelRect(screen, new RectF(-800, -440, 1600, 300)), Color.White, Object);
        if (_fpsText.Length > 0) list.AddText(_fpsText, _fps, PixelRect(screen, new RectF(560, 440, 380, 80)), Color.White, Object);
    }

    static readonly RectF Unit = new(0, 0, 1, 1);

    /// <summary>A canvas rectangle (centre and size, reference units, y up) in window pixels.</summary>
    static RectF PixelRect(Screen screen, Vector2 centre, Vector2 size) =>
        PixelRect(screen, new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y));

    static RectF PixelRect(Screen screen, RectF canvas)
    {
        var topLeft = screen.CanvasToPixels(new Vector2(canvas.X, canvas.YMax));
        var s = screen.CanvasScale;
        return new RectF(topLeft.X, topLeft.Y, canvas.Width * s, canvas.Height * s);
    }
}
