/*
 * Builds a headless scene around a page-snapping behaviour of type T and gives tests the gestures
 * and lookups to exercise it. The constructor lays out the scroll view, its pages, the buttons and
 * the optional icons and sprites, attaches the behaviour, lets the caller adjust it and then runs
 * one frame. After that a test drives it with Click or Swipe, lets time pass with Settle and reads
 * page positions in window pixels. The instance owns its host, so it has to be disposed.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests.Ui;

/// <summary>A scroll view of 400 x 400 units at the centre of a 1920 x 1080 window with pages, step buttons and icons.</summary>
sealed class SnapScroller<T> : IDisposable where T : SnapRectBase, new()
{
    public const float PageWidth = 400f;

    public SnapScroller(int pages, bool horizontal = true, int icons = -1, bool sprites = false, Action<T>? configure = null)
    {
        Host = TestHosts.Headless(1920, 1080);
        var root = Canvas.Create(Host.Engine, "Canvas").Object;
        Scroll = UiFactory.CreateScrollView(root, "Pages", size: new Vector2(PageWidth, PageWidth), horizontal: horizontal, vertical: !horizontal);
        for (var i = 0; i < pages; i++)
        {
            var page = UiFactory.CreateRect(Scroll.Content!.Object, "Page" + i, size: new Vector2(PageWidth, PageWidth));
            page.AddBehaviour<Image>();
        }
        Prev = UiFactory.CreateButton(root, "Prev", "<", new Vector2(-600, -400), new Vector2(100, 80)).Object;
        Next = UiFactory.CreateButton(root, "Next", ">", new Vector2(600, -400), new Vector2(100, 80)).Object;
        Close = UiFactory.CreateButton(root, "Close", "x", new Vector2(600, -300), new Vector2(100, 80)).Object;
        Close.SetActive(false);

        Snap = Scroll.Object.AddBehaviour<T>();
        Snap.prevButton = Prev;
        Snap.nextButton = Next;
        if (Snap is SplashSnapRect splash) splash.closeButton = Close;
        // The default of -1 leaves pageSelectionIcons unset, while 0 assigns a holder without
        // children, so a test can cover both cases.
        if (icons >= 0)
        {
            var holder = UiFactory.CreateRect(root, "Icons", new Vector2(0, 300), new Vector2(400, 40));
            for (var i = 0; i < icons; i++) UiFactory.CreateImage(holder, "Icon" + i, new Vector2(i * 40, 0), new Vector2(10, 10));
            Snap.pageSelectionIcons = holder.Transform;
        }
        if (sprites)
        {
            Snap.selectedPage = MakeSprite("on", 30);
            Snap.unselectedPage = MakeSprite("off", 16);
        }
        // Runs after the defaults are wired, so a test can override any of them, and before the
        // first frame, so that frame already sees the final settings.
        configure?.Invoke(Snap);
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public ScrollRect Scroll { get; }
    public T Snap { get; }
    public SceneObject Prev { get; }
    public SceneObject Next { get; }
    public SceneObject Close { get; }
    public Log Log => Host.Engine.Log;

    public static Sprite MakeSprite(string name, int size) => Sprite.FromTexture(new Texture(name, size, size, new byte[size * size * 4]));

    public SceneObject Page(int i) => Scroll.Content!.Object.Children[i];

    /// <summary>Window x of a page's centre (the view's centre is 960).</summary>
    public float PageCentreX(int i) => UiGeometry.PixelBounds(Page(i).Transform).Center.X;

    public float PageCentreY(int i) => UiGeometry.PixelBounds(Page(i).Transform).Center.Y;

    public void Settle() => Host.RunFrames(120);

    public void Click(SceneObject button) => Host.Click(UiGeometry.PixelBounds(button.Transform).Center);

    /// <summary>Drags from near the view's edge by <paramref name="dx"/>, <paramref name="dy"/> window pixels over that many frames.</summary>
    public void Swipe(float dx, float dy, int frames)
    {
        // Starts 190 pixels from the view's centre on the side opposite to the movement, leaving
        // room to cross the view: dx = -300 runs from x = 1150 to 850. A zero component has sign 0
        // and so stays on the centre line.
        var from = new Vector2(960 - MathF.Sign(dx) * 190, 540 - MathF.Sign(dy) * 190);
        Host.Drag(from, from + new Vector2(dx, dy), frames);
    }

    /// <summary>
    /// Needs icons of 0 or more in the constructor, or a holder set through configure; otherwise
    /// there is no parent to look in.
    /// </summary>
    public Image Icon(int i) => Snap.pageSelectionIcons!.GetChild(i).Object.GetBehaviour<Image>()!;

    public void Dispose() => Host.Dispose();
}
