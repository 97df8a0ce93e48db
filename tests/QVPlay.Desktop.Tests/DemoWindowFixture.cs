using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Testing.Input;

namespace QVPlay.Desktop.Tests;

/// <summary>
/// Runs the demo scene once in the real window for the whole collection (MonoGame runs one game per process),
/// capturing a frame after each step: 1280 × 720, resized to 960 × 720, full screen (the 1280 × 720 display), windowed
/// again, after an instant click on the demo's click tile, a key between frames, a key during a long frame and a file
/// dragged onto the window over XDND, then after a resize below the minimum size. Frames are held to 60 a second, as on a common display.
/// </summary>
public sealed class DemoWindowFixture
{
    const int SettleFrames = 10;

    public DemoWindowFixture()
    {
        if (TestDisplay.Problem != null) return;
        var steps = new (string Name, Action<QVPlayGame> Then)[]
        {
            ("wide", g => { g.ResizeWindow(960, 720); Probe.Repaint(0, 255, 0, 255); }),
            ("narrow", g => g.Engine.Screen.FullScreen = true),
            ("full", g => g.Engine.Screen.FullScreen = false),
            ("restored", ClickTheTile),
            ("clicked", PressAKeyBetweenFrames),
            ("keyed", PressBDuringALongFrame),
            ("keyed in a frame", DropAFile),
            ("dropped", g => g.ResizeWindow(600, 300)),
            ("too small", g => g.Exit()),
        };
        var dataRoot = Path.Combine(Path.GetTempPath(), $"qvplay-window-{Guid.NewGuid():N}");
        using var game = new QVPlayGame(new DesktopOptions { Width = 1280, Height = 720, MaxFrameRate = 60, DataRoot = dataRoot }, host =>
        {
            Demo.DemoScene.Install(host);
            host.AddDrawSource(Probe);
        });
        var step = 0;
        var next = SettleFrames;
        game.FrameDrawn += g =>
        {
            if (g.FramesDrawn > 1000) g.Exit();
            UploadsWithoutWaiting = g.UploadsWithoutWaiting;
            foreach (var e in g.Engine.Input.KeyEvents)
            {
                if (e.Key == Engine.Input.Key.A && e.Down && KeyStamp == null) (KeyStamp, KeyFrameStamp) = (e.Timestamp, g.Engine.Input.FrameTimestamp);
                if (e.Key == Engine.Input.Key.B && e.Down && LongFrameKeyStamp == null) LongFrameKeyStamp = e.Timestamp;
            }
            // the drag goes on over frames: the next step waits for its end
            if (step >= steps.Length || g.FramesDrawn < next || _dropper is { IsAlive: true }) return;
            Frames[steps[step].Name] = WindowFrame.Capture(g);
            if (steps[step].Name == "clicked") ClickCaption = Texts(g).FirstOrDefault(t => t.StartsWith("clicks:", StringComparison.Ordinal));
            steps[step].Then(g);
            step++;
            next = g.FramesDrawn + SettleFrames;
        };
        game.Run();
        Remembered = Platform.WindowPlacement.Load(new DesktopOptions { DataRoot = dataRoot }.Folders().DataFolder);
        Directory.Delete(dataRoot, recursive: true);
    }

    /// <summary>The window's placement as saved when it closed.</summary>
    public Platform.WindowPlacement? Remembered { get; private set; }

    void ClickTheTile(QVPlayGame g)
    {
        var at = g.Engine.Screen.CanvasToPixels(Demo.DemoScene.ClickTileCenter);
        var window = g.Window.ClientBounds;
        ClickProblem = XTestClick.At(window.X + (int)at.X, window.Y + (int)at.Y);
    }

    // Sent from another thread a few milliseconds into the wait after a frame, while the loop waits for the next.
    void PressAKeyBetweenFrames(QVPlayGame g)
    {
        _ = g;
        var sender = new Thread(() =>
        {
            Thread.Sleep(5);
            KeySentAt = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
            KeyProblem = XTestClick.Key(0x61);
        });
        sender.Start();
    }

    // Sent while the main thread is busy in a frame, which goes on until the key reader has the press: the window reads
    // no events meanwhile, so only a stamp taken as the X server delivered the key can fall within the frame.
    void PressBDuringALongFrame(QVPlayGame g)
    {
        var reader = g.KeyReader;
        if (reader == null)
        {
            LongFrameProblem = "no X11 key reader";
            return;
        }
        var received = reader.Received;
        LongFrameKeySentAt = Now();
        LongFrameProblem = XTestClick.Key(0x62);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (LongFrameProblem == null && reader.Received < received + 2 && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
        LongFrameEnd = Now();
    }

    // from another thread: the drag's messages go back and forth while the window's frames read them
    void DropAFile(QVPlayGame g)
    {
        g.Window.FileDrop += (_, e) => Dropped.AddRange(e.Files);
        if (!Platform.SdlLibrary.TryGetX11Window(g.Window.Handle, out var display, out var x11))
        {
            DropProblem = "the window is not on X11";
            return;
        }
        var at = g.Window.ClientBounds.Center;
        _dropper = new Thread(() => DropProblem = XdndDrop.Drop(display, x11, at.X, at.Y, DroppedPath, TimeSpan.FromSeconds(20)));
        _dropper.Start();
    }

    Thread? _dropper;


    /// <summary>The file dropped: a name with a space and letters beyond ASCII.</summary>
    public static readonly string DroppedPath = Path.Combine(Path.GetTempPath(), "My songs", "Für Elise (easy).mid");

    /// <summary>The files the window reported dropped, and why the drop could not be made (or null).</summary>
    public List<string> Dropped { get; } = [];

    public string? DropProblem { get; private set; }

    static double Now() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>The key sent during a long frame: when it was sent, its stamp, when the frame ended, or why it was not sent.</summary>
    public double LongFrameKeySentAt { get; private set; }

    public double? LongFrameKeyStamp { get; private set; }
    public double LongFrameEnd { get; private set; }
    public string? LongFrameProblem { get; private set; }

    /// <summary>When the "a" key was sent, the stamp its press reached the engine with, and that frame's input stamp.</summary>
    public double KeySentAt { get; private set; }

    public double? KeyStamp { get; private set; }
    public double KeyFrameStamp { get; private set; }

    /// <summary>Why the key could not be sent, or null.</summary>
    public string? KeyProblem { get; private set; }

    static List<string> Texts(QVPlayGame g)
    {
        var texts = new List<string>();
        foreach (var item in g.Engine.DrawList.Items)
            if (item.Kind == DrawKind.Text && item.Text != null) texts.Add(item.Text);
        return texts;
    }

    /// <summary>The click tile's caption after the instant click ("clicks: 1" when it arrived).</summary>
    public string? ClickCaption { get; private set; }

    /// <summary>Why the instant click could not be sent, or null.</summary>
    public string? ClickProblem { get; private set; }

    /// <summary>A texture drawn over the top-left corner: half-transparent red, repainted opaque green after the first step.</summary>
    public TextureProbe Probe { get; } = new();

    public bool UploadsWithoutWaiting { get; private set; }

    public Dictionary<string, WindowFrame> Frames { get; } = new();
    public WindowFrame Wide => Frames["wide"];
    public WindowFrame Narrow => Frames["narrow"];
}

/// <summary>One window at a time: MonoGame runs one game per process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DemoWindowFixture>;

public sealed class TextureProbe : IDrawSource
{
    public static readonly RectF Rect = new(0, 0, 20, 20);
    readonly Texture _texture = new("probe", 1, 1, [255, 0, 0, 128]);

    public int DrawLayer => int.MaxValue; // over every canvas

    public void Draw(DrawList list) => list.AddSprite(_texture, new RectF(0, 0, 1, 1), Rect, Color.White, null);

    public void Repaint(byte r, byte g, byte b, byte a)
    {
        _texture.Rgba[0] = r;
        _texture.Rgba[1] = g;
        _texture.Rgba[2] = b;
        _texture.Rgba[3] = a;
        _texture.MarkChanged();
    }
}
