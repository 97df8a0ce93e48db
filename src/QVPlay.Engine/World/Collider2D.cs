using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>
/// A 2D collider in world units. Colliders only report overlaps (no collision response): a pair in which at
/// least one is a trigger calls <see cref="ITriggerHandler"/> on both objects. Rotation is not applied to shapes.
/// </summary>
public abstract class Collider2D : Behaviour
{
    PhysicsWorld? _world;

    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>0 to 31; pairs of layers can be told not to meet (<see cref="PhysicsWorld.IgnoreLayerCollision"/>).</summary>
    public int Layer { get; set; }

    /// <summary>Order for point tests: the object's sprite renderer's sorting order, or 0 without one.</summary>
    public int SortingOrder => Object.GetBehaviour<SpriteRenderer>()?.SortingOrder ?? 0;

    internal int Id { get; private set; }

    // Sweep state: where the shape was at the last physics step, and under which parent.
    internal RectF PreviousBounds;
    internal RectF CurrentBounds;
    internal RectF SweptBounds;
    internal bool HasPrevious;
    internal SceneObject? PreviousParent;
    internal bool InBroadphase;

    /// <summary>The shape's axis-aligned bounds in world units now.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>True when the two shapes overlap where they are now.</summary>
    public abstract bool Overlaps(Collider2D other);

    /// <summary>Forgets the last position, so a teleport is not swept (reparenting already counts as one).</summary>
    public void ResetMotion() => HasPrevious = false;

    protected override void Awake()
    {
        _world = Host.GetSystem<PhysicsWorld>();
        Id = _world.Register(this);
    }

    protected override void OnEnable() => HasPrevious = false;

    protected override void OnDestroy() => _world?.Unregister(this);

    internal Vector2 WorldCenter => Vector2.Transform(Offset, Transform.LocalToRoot);

    internal static bool BoxCircle(RectF box, Vector2 center, float radius)
    {
        var closest = Vector2.Clamp(center, box.Min, box.Max);
        return Vector2.DistanceSquared(closest, center) < radius * radius;
    }
}

/// <summary>An axis-aligned box of <see cref="Size"/> local units around the offset, scaled by the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override RectF Bounds
    {
        get
        {
            var m = Transform.LocalToRoot;
            var center = Vector2.Transform(Offset, m);
            // Half extents of the transformed box, as its axis-aligned bounds.
            var hx = Size.X * 0.5f;
            var hy = Size.Y * 0.5f;
            var ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy;
            var ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy;
            return new RectF(center.X - ex, center.Y - ey, 2 * ex, 2 * ey);
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint) => Bounds.Contains(worldPoint);

    public override bool Overlaps(Collider2D other) => other switch
    {
        BoxCollider2D box => Bounds.Overlaps(box.Bounds),
        CircleCollider2D circle => BoxCircle(Bounds, circle.WorldCenter, circle.WorldRadius),
        _ => Bounds.Overlaps(other.Bounds),
    };
}

/// <summary>A circle of <see cref="Radius"/> local units around the offset, scaled by the larger axis of the transform.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override RectF Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = WorldRadius;
            return new RectF(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var r = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCenter) <= r * r;
    }

    public override bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => Vector2.DistanceSquared(WorldCenter, c.WorldCenter) < (WorldRadius + c.WorldRadius) * (WorldRadius + c.WorldRadius),
        _ => BoxCircle(other.Bounds, WorldCenter, WorldRadius),
    };
}

/// <summary>Told when a trigger pair that includes this object's collider begins or ends to overlap.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other) { }
}
