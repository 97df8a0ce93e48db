/*
 * Sets up the small scene that the world tests share: a headless host, a main camera and sprites
 * made from blank textures. A test places objects, calls Sprites() to run a frame and read what
 * was drawn, and disposes the scene to release the host.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Engine.World;

namespace QVPlay.Engine.Tests.World;

/// <summary>A headless window with one orthographic main camera at the origin and helpers to place sprites.</summary>
sealed class WorldScene : IDisposable
{
    public WorldScene(int width = 1920, int height = 1080, float orthographicSize = 5.4f)
    {
        // Must come first, because Engine is read through Host.
        Host = TestHosts.Headless(width, height);
        Camera = Engine.CreateObject("Main Camera").AddBehaviour<Camera>();
        Camera.OrthographicSize = orthographicSize;
        // With a clear background, Sprites() returns no entry for the window fill, so tests can
        // compare the sprite list directly.
        Camera.BackgroundColor = Color.Clear;
    }

    public HeadlessHost Host { get; }
    public EngineHost Engine => Host.Engine;
    public Camera Camera { get; }

    public static Sprite MakeSprite(string name, int w, int h, Vector2? pivot = null, Vector4 border = default) =>
        new(name, new Texture(name, w, h, new byte[w * h * 4]), new RectF(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f)) { Border = border };

    /// <summary>
    /// The position is local to parent when one is given, and pixels sets both sides of a square
    /// sprite.
    /// </summary>
    public SpriteRenderer AddSprite(string name, Vector2 position, int pixels = 100, int order = 0, SceneObject? parent = null)
    {
        var obj = Engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var r = obj.AddBehaviour<SpriteRenderer>();
        r.Sprite = MakeSprite(name, pixels, pixels);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Runs a new frame on every call, so changes made since the last one are included.
    /// </summary>
    public List<(string Texture, RectF Rect, Color Color, SceneObject? Owner)> Sprites()
    {
        Host.Frame();
        return Host.VisibleSprites();
    }

    public void Dispose() => Host.Dispose();
}
