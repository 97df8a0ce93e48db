using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine;

/// <summary>
/// Position, scale and rotation of a scene object relative to its parent. Under a UI canvas the object is laid out
/// as a rectangle: anchors in the parent's rectangle, a pivot, an anchored position and a size delta, in reference
/// units with y up; elsewhere <see cref="LocalPosition"/> is in world units with y up.
/// </summary>
public sealed class Transform
{
    Vector2 _localPosition;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent => Object.Parent?.Transform;

    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    /// <summary>True when laid out as a rectangle (the object was made for the UI).</summary>
    public bool IsRect { get; set; }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Position in the parent's space. For rectangles it follows from the anchors; setting it moves the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get => IsRect ? AnchorReference() + AnchoredPosition : _localPosition;
        set
        {
            if (IsRect) AnchoredPosition = value - AnchorReference();
            else _localPosition = value;
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public void SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        IsRect = true;
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
    }

    /// <summary>Anchors both at one normalised point of the parent, with a fixed size.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        SetRect(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch() => SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>The rectangle in its own space (the pivot at the origin), in reference units.</summary>
    public RectF Rect
    {
        get
        {
            var size = RectSize;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 RectSize
    {
        get
        {
            if (!IsRect) return SizeDelta;
            var parent = ParentRect();
            return (AnchorMax - AnchorMin) * parent.Size + SizeDelta;
        }
    }

    /// <summary>Sets the size along the parent's axes by changing the size delta (anchors stay).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect();
        SizeDelta = size - (AnchorMax - AnchorMin) * parent.Size;
    }

    Vector2 AnchorReference()
    {
        var parent = ParentRect();
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        return Vector2.Lerp(aMin, aMax, Pivot);
    }

    RectF ParentRect()
    {
        var p = Parent;
        if (p == null || !p.IsRect) return Object.Host.RootRectFor(Object);
        return p.Rect;
    }

    /// <summary>Local to parent matrix (scale, then rotation, then translation).</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) *
        Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Local to root space (world units, or the canvas's reference units for UI).</summary>
    public Matrix3x2 LocalToRoot
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>Position in root space (world units for world objects).</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToRoot);
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.LocalToRoot, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Product of the scales up to the root.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>The four corners of the rectangle in root space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetRootCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToRoot;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The rectangle's axis-aligned bounds in root space.</summary>
    public RectF RootRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetRootCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    public int ChildCount => Object.Children.Count;
    public Transform GetChild(int index) => Object.Children[index].Transform;
    public int SiblingIndex => Object.Parent?.IndexOfChild(Object) ?? -1;

    public void SetAsLastSibling() => Object.MoveInParent(int.MaxValue);
    public void SetAsFirstSibling() => Object.MoveInParent(0);
    public void SetSiblingIndex(int index) => Object.MoveInParent(index);
}
