using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

/// <summary>A headless host with one canvas, and a few queries on what it drew.</summary>
sealed class UiScene : IDisposable
{
    public UiScene(int width = 1920, int height = 1080)
    {
        Host = TestHosts.Headless(width, height);
        Canvas = Canvas.Create(Host.Engine, "Canvas");
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Object;
    public EventSystem Events => Host.Engine.GetSystem<EventSystem>();

    /// <summary>Where the object's rectangle is on the window.</summary>
    public RectF PixelRect(SceneObject o) => UiGeometry.PixelBounds(o.Transform);

    public Vector2 Centre(SceneObject o) => PixelRect(o).Center;

    public void Click(SceneObject o) => Host.Click(Centre(o));

    /// <summary>Window rectangle of the last sprite <paramref name="o"/> drew, or null.</summary>
    public RectF? DrawnSprite(SceneObject o)
    {
        RectF? found = null;
        foreach (var s in Host.VisibleSprites())
            if (s.Owner == o) found = s.Rect;
        return found;
    }

    public void Dispose() => Host.Dispose();
}
