using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.World;

/// <summary>
/// The host's 2D colliders. After LateUpdate it finds the trigger pairs that began or ended to overlap and tells
/// both objects. A collider's motion since the last step is swept, so one that crosses another within a single
/// frame still enters (and leaves on the next step). Inactive colliders take no part.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IHostBound
{
    readonly List<Collider2D> _colliders = new();
    // Room for the first contacts up front, so the first triggers of a scene allocate nothing.
    const int FirstContacts = 16;
    // The comparer named here is made now; left implicit, the first lookup of a scene's first contact made it.
    readonly Dictionary<long, Contact> _contacts = new(FirstContacts, EqualityComparer<long>.Default);
    readonly Stack<Contact> _spareContacts = new(FirstContacts);
    readonly List<long> _ended = new(FirstContacts);
    readonly List<TriggerEvent> _events = new(FirstContacts);
    readonly uint[] _layerMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    Collider2D[] _broad = new Collider2D[128];
    int _broadCount;
    int _nextId;
    long _step;
    EngineHost? _host;

    public PhysicsWorld()
    {
        for (var i = 0; i < FirstContacts; i++) _spareContacts.Push(new Contact());
    }

    public void Bind(EngineHost host) => _host = host;

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int ContactCount => _contacts.Count;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0 to 31");
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
    }

    internal int Register(Collider2D c)
    {
        _colliders.Add(c);
        return ++_nextId;
    }

    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    void IEngineSystem.AfterLateUpdate() => Step();

    /// <summary>Tests the trigger pairs now and reports what began and ended (the loop calls this each frame).</summary>
    public void Step()
    {
        _step++;
        GatherActive();
        for (var i = 0; i < _broadCount; i++)
        {
            var c = _broad[i];
            c.CurrentBounds = c.Bounds;
            // A collider that just appeared or changed parent was placed, not moved: nothing to sweep.
            if (!c.HasPrevious || c.PreviousParent != c.Object.Parent) c.PreviousBounds = c.CurrentBounds;
            c.SweptBounds = Union(c.PreviousBounds, c.CurrentBounds);
        }
        SortByMinX();
        for (var i = 0; i < _broadCount; i++)
        {
            var a = _broad[i];
            var aMaxX = a.SweptBounds.XMax;
            for (var j = i + 1; j < _broadCount && _broad[j].SweptBounds.X <= aMaxX; j++)
            {
                var b = _broad[j];
                if (a.SweptBounds.Y <= b.SweptBounds.YMax && b.SweptBounds.Y <= a.SweptBounds.YMax) TestPair(a, b);
            }
        }
        EndStaleContacts();
        for (var i = 0; i < _broadCount; i++)
        {
            var c = _broad[i];
            c.PreviousBounds = c.CurrentBounds;
            c.HasPrevious = true;
            c.PreviousParent = c.Object.Parent;
        }
        Dispatch();
    }

    void GatherActive()
    {
        var n = 0;
        for (var i = 0; i < _broadCount; i++)
        {
            var c = _broad[i];
            if (c.IsActiveAndEnabled) _broad[n++] = c;
            else c.InBroadphase = false;
        }
        Array.Clear(_broad, n, _broadCount - n);
        _broadCount = n;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.InBroadphase || !c.IsActiveAndEnabled) continue;
            if (_broadCount == _broad.Length) Array.Resize(ref _broad, _broadCount * 2);
            _broad[_broadCount++] = c;
            c.InBroadphase = true;
        }
    }

    // Insertion sort: the order barely changes from one frame to the next.
    void SortByMinX()
    {
        for (var i = 1; i < _broadCount; i++)
        {
            var c = _broad[i];
            var x = c.SweptBounds.X;
            var j = i - 1;
            while (j >= 0 && _broad[j].SweptBounds.X > x)
            {
                _broad[j + 1] = _broad[j];
                j--;
            }
            _broad[j + 1] = c;
        }
    }

    void TestPair(Collider2D a, Collider2D b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if ((_layerMasks[a.Layer & 31] & (1u << (b.Layer & 31))) == 0) return;
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        var was = _contacts.TryGetValue(key, out var contact);
        // An existing contact lasts while the shapes overlap; a new one also begins when the path crossed.
        var touching = OverlapNow(a, b) || (!was && PathsCrossed(a, b));
        if (!touching) return;
        if (was)
        {
            contact!.Step = _step;
            return;
        }
        contact = _spareContacts.Count > 0 ? _spareContacts.Pop() : new Contact();
        contact.A = a;
        contact.B = b;
        contact.Step = _step;
        _contacts.Add(key, contact);
        _events.Add(new TriggerEvent(a, b, true));
    }

    /// <summary>Overlap of the shapes as placed in this step (bounds computed once per step).</summary>
    static bool OverlapNow(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D) return b is CircleCollider2D ? CirclesOverlap(a.CurrentBounds, b.CurrentBounds) : Collider2D.BoxCircle(b.CurrentBounds, a.CurrentBounds.Center, a.CurrentBounds.Width * 0.5f);
        if (b is CircleCollider2D) return Collider2D.BoxCircle(a.CurrentBounds, b.CurrentBounds.Center, b.CurrentBounds.Width * 0.5f);
        return a.CurrentBounds.Overlaps(b.CurrentBounds);
    }

    static bool CirclesOverlap(RectF a, RectF b)
    {
        var r = (a.Width + b.Width) * 0.5f;
        return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
    }

    /// <summary>Did the two boxes overlap at any moment of their straight moves since the last step?</summary>
    static bool PathsCrossed(Collider2D a, Collider2D b)
    {
        var r0 = a.PreviousBounds.Center - b.PreviousBounds.Center;
        var r1 = a.CurrentBounds.Center - b.CurrentBounds.Center;
        var d = r1 - r0;
        if (d == Vector2.Zero) return false;
        var h = (a.CurrentBounds.Size + b.CurrentBounds.Size) * 0.5f;
        float t0 = 0f, t1 = 1f;
        return Slab(r0.X, d.X, h.X, ref t0, ref t1) && Slab(r0.Y, d.Y, h.Y, ref t0, ref t1);
    }

    static bool Slab(float start, float delta, float half, ref float t0, ref float t1)
    {
        if (delta == 0f) return MathF.Abs(start) < half;
        var a = (-half - start) / delta;
        var b = (half - start) / delta;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 < t1;
    }

    void EndStaleContacts()
    {
        foreach (var (key, contact) in _contacts)
            if (contact.Step != _step) _ended.Add(key);
        for (var i = 0; i < _ended.Count; i++)
        {
            var contact = _contacts[_ended[i]];
            _contacts.Remove(_ended[i]);
            _events.Add(new TriggerEvent(contact.A!, contact.B!, false));
            contact.A = contact.B = null;
            _spareContacts.Push(contact);
        }
        _ended.Clear();
    }

    void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Tell(e.A, e.B, e.Enter);
            Tell(e.B, e.A, e.Enter);
        }
        _events.Clear();
    }

    void Tell(Collider2D self, Collider2D other, bool enter)
    {
        if (self.IsDestroyed) return;
        var behaviours = self.Object.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not ITriggerHandler handler || !behaviours[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) handler.OnTriggerEnter2D(other);
                else handler.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                _host?.Log.Caught($"{behaviours[i]}: trigger handler failed", e);
            }
        }
    }

    // ---- point tests ----

    /// <summary>The topmost active collider containing the world point (highest sorting order, then the newest).</summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint)
    {
        Collider2D? best = null;
        var bestOrder = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(worldPoint)) continue;
            var order = c.SortingOrder;
            if (best == null || IsAbove(order, c.Id, bestOrder, best.Id))
            {
                best = c;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>Fills <paramref name="results"/> with every active collider containing the point, topmost first; returns the count.</summary>
    public int OverlapPointAll(Vector2 worldPoint, List<Collider2D> results)
    {
        results.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsActiveAndEnabled && c.OverlapPoint(worldPoint)) results.Add(c);
        }
        for (var i = 1; i < results.Count; i++)
        {
            var c = results[i];
            var order = c.SortingOrder;
            var j = i - 1;
            while (j >= 0 && IsAbove(order, c.Id, results[j].SortingOrder, results[j].Id))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
        return results.Count;
    }

    static bool IsAbove(int order, int id, int otherOrder, int otherId) => order > otherOrder || (order == otherOrder && id > otherId);

    static RectF Union(RectF a, RectF b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    sealed class Contact
    {
        public Collider2D? A;
        public Collider2D? B;
        public long Step;
    }

    readonly record struct TriggerEvent(Collider2D A, Collider2D B, bool Enter);
}

/// <summary>Point tests on the current host's physics world.</summary>
public static class Physics2D
{
    static PhysicsWorld World => EngineHost.Current.GetSystem<PhysicsWorld>();

    public static Collider2D? OverlapPoint(Vector2 worldPoint) => World.OverlapPoint(worldPoint);

    public static int OverlapPointAll(Vector2 worldPoint, List<Collider2D> results) => World.OverlapPointAll(worldPoint, results);

    public static Collider2D[] OverlapPointAll(Vector2 worldPoint)
    {
        var results = new List<Collider2D>();
        World.OverlapPointAll(worldPoint, results);
        return results.ToArray();
    }

    /// <summary>The topmost collider under a window pixel, seen through the main camera; null without a camera.</summary>
    public static Collider2D? OverlapScreenPoint(Vector2 pixels)
    {
        var camera = Camera.Main;
        return camera == null ? null : World.OverlapPoint(camera.ScreenToWorldPoint(pixels));
    }
}
