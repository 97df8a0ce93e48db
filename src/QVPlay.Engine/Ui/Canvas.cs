using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Ui;

/// <summary>
/// The root of a UI tree. Its object is a root rectangle over the whole canvas (1920 x 1080 reference units, widened
/// to the window's aspect); it draws its subtree in hierarchy order, parents before children, and tells the event
/// system where its graphics are. A canvas below another draws itself, with its own sort order.
/// </summary>
public sealed class Canvas : Behaviour, IDrawSource
{
    /// <summary>Canvases draw above world sprites: their layer is this plus the sort order.</summary>
    public const int DrawLayerBase = 1000;

    /// <summary>Higher sort orders draw later (on top) and are hit first.</summary>
    public int SortOrder { get; set; }

    public int DrawLayer => DrawLayerBase + SortOrder;

    /// <summary>Makes a root object stretched over the canvas with a canvas on it.</summary>
    public static Canvas Create(EngineHost host, string name, int sortOrder = 0)
    {
        var o = host.CreateObject(name);
        o.Transform.Stretch();
        var canvas = o.AddBehaviour<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The canvas's event system (made on first use).</summary>
    public EventSystem EventSystem => Host.GetSystem<EventSystem>();

    protected override void Awake()
    {
        if (!Transform.IsRect && Object.Parent == null) Transform.Stretch();
        Host.GetSystem<EventSystem>();
    }

    protected override void OnEnable()
    {
        Host.AddDrawSource(this);
        Host.GetSystem<EventSystem>().Register(this);
    }

    protected override void OnDisable()
    {
        Host.RemoveDrawSource(this);
        Host.GetSystem<EventSystem>().Unregister(this);
    }

    public void Draw(DrawList list)
    {
        if (!IsActiveAndEnabled) return;
        var (alpha, _) = CanvasGroup.Inherited(Object.Parent);
        DrawObject(Object, Transform.LocalToRoot, alpha, list, Host.Screen);
    }

    void DrawObject(SceneObject o, Matrix3x2 toCanvas, float alpha, DrawList list, Screen screen)
    {
        if (!o.ActiveSelf) return;
        var bs = o.Behaviours;
        for (var i = 0; i < bs.Count; i++)
            if (bs[i] is CanvasGroup g && g.IsActiveAndEnabled) alpha *= g.Alpha;
        if (alpha <= 0f) return;
        var masked = false;
        for (var i = 0; i < bs.Count; i++)
        {
            if (bs[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                try
                {
                    graphic.Populate(new UiDrawContext(list, screen, toCanvas, alpha));
                }
                catch (Exception e)
                {
                    Host.Log.Caught($"{graphic}: drawing failed", e);
                }
            }
            else if (bs[i] is RectMask m && m.IsActiveAndEnabled) masked = true;
        }
        if (masked) list.PushClip(Bounds(UiGeometry.ToPixels(screen, toCanvas, o.Transform.Rect)));
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (HasOwnCanvas(c)) continue;
            DrawObject(c, c.Transform.LocalMatrix * toCanvas, alpha, list, screen);
        }
        if (masked) list.PopClip();
    }

    /// <summary>The topmost raycast-target graphic of this canvas under a window pixel.</summary>
    internal Graphic? Raycast(Vector2 pixels)
    {
        if (!IsActiveAndEnabled) return null;
        var (_, blocks) = CanvasGroup.Inherited(Object.Parent);
        return blocks ? RaycastObject(Object, Transform.LocalToRoot, pixels, Host.Screen) : null;
    }

    static Graphic? RaycastObject(SceneObject o, Matrix3x2 toCanvas, Vector2 pixels, Screen screen)
    {
        if (!o.ActiveSelf) return null;
        var bs = o.Behaviours;
        var inside = UiGeometry.ScreenToLocal(screen, toCanvas, pixels, out var local) && o.Transform.Rect.Contains(local);
        for (var i = 0; i < bs.Count; i++)
        {
            if (!bs[i].IsActiveAndEnabled) continue;
            if (bs[i] is CanvasGroup { BlocksRaycasts: false }) return null;
            if (bs[i] is RectMask && !inside) return null;
        }
        var children = o.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (HasOwnCanvas(c)) continue;
            var hit = RaycastObject(c, c.Transform.LocalMatrix * toCanvas, pixels, screen);
            if (hit != null) return hit;
        }
        if (!inside) return null;
        for (var i = bs.Count - 1; i >= 0; i--)
            if (bs[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled) return g;
        return null;
    }

    static bool HasOwnCanvas(SceneObject o)
    {
        var bs = o.Behaviours;
        for (var i = 0; i < bs.Count; i++)
            if (bs[i] is Canvas c && c.Enabled) return true;
        return false;
    }

    static RectF Bounds(PixelRect p)
    {
        if (p.Rotation == 0f) return p.Dest;
        // Clips are axis-aligned: a turned viewport clips to its bounds.
        var (sin, cos) = MathF.SinCos(p.Rotation);
        var w = new Vector2(cos, sin) * p.Dest.Width;
        var h = new Vector2(-sin, cos) * p.Dest.Height;
        var o = p.Dest.Min;
        var min = Vector2.Min(Vector2.Min(o, o + w), Vector2.Min(o + h, o + w + h));
        var max = Vector2.Max(Vector2.Max(o, o + w), Vector2.Max(o + h, o + w + h));
        return RectF.FromMinMax(min, max);
    }
}
