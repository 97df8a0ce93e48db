using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>
/// Looks at the world plane from its object's position and fills the window. Orthographic: shows
/// 2 × <see cref="OrthographicSize"/> world units of height; perspective: shows what a camera of
/// <see cref="FieldOfView"/> sees of the world plane at <see cref="PlaneDistance"/>. Camera rotation is not applied.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag that makes a camera the host's main camera when several are active.</summary>
    public const string MainTag = "MainCamera";

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance to the world plane (perspective only).</summary>
    public float PlaneDistance { get; set; } = 10f;

    /// <summary>Filled behind the world each frame; a clear colour draws nothing.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The main camera of the current host, or null when none is active.</summary>
    public static Camera? Main => EngineHost.Current.GetSystem<WorldRenderer>().MainCamera;

    /// <summary>Half the visible height in world units, whatever the projection.</summary>
    public float ViewHalfHeight =>
        Orthographic ? OrthographicSize : PlaneDistance * MathF.Tan(FieldOfView * (MathF.PI / 360f));

    /// <summary>Window pixels per world unit at the window's current size.</summary>
    public float PixelsPerUnit => View.PixelsPerUnit;

    /// <summary>World point to window pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world) => View.ToScreen(world);

    /// <summary>Window pixels (origin top-left, y down) to a world point.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 pixels) => View.ToWorld(pixels);

    /// <summary>The visible world rectangle.</summary>
    public RectF VisibleWorldRect => View.WorldRect;

    internal CameraView View
    {
        get
        {
            var screen = Host.Screen;
            return new CameraView(Transform.Position, ViewHalfHeight, screen.Width, screen.Height);
        }
    }

    protected override void Awake() => Host.GetSystem<WorldRenderer>().AddCamera(this);

    protected override void OnDestroy() => Host.GetSystem<WorldRenderer>().RemoveCamera(this);
}

/// <summary>A camera's mapping between world units and window pixels for one frame.</summary>
internal readonly struct CameraView
{
    public readonly Vector2 Center;
    public readonly float PixelsPerUnit;
    public readonly float Width;
    public readonly float Height;

    public CameraView(Vector2 center, float halfHeight, float width, float height)
    {
        Center = center;
        Width = width;
        Height = height;
        PixelsPerUnit = halfHeight > 0f ? height / (2f * halfHeight) : 0f;
    }

    public Vector2 ToScreen(Vector2 world) =>
        new(Width * 0.5f + (world.X - Center.X) * PixelsPerUnit, Height * 0.5f - (world.Y - Center.Y) * PixelsPerUnit);

    public Vector2 ToWorld(Vector2 px) =>
        PixelsPerUnit == 0f
            ? Center
            : new Vector2(Center.X + (px.X - Width * 0.5f) / PixelsPerUnit, Center.Y + (Height * 0.5f - px.Y) / PixelsPerUnit);

    public RectF WorldRect
    {
        get
        {
            var half = PixelsPerUnit == 0f ? Vector2.Zero : new Vector2(Width, Height) * (0.5f / PixelsPerUnit);
            return RectF.FromMinMax(Center - half, Center + half);
        }
    }

    public RectF ScreenRect => new(0, 0, Width, Height);
}
