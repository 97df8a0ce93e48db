/*
 * Keeps the tree of named objects of one host, with behaviours attached to each node. A link is
 * stored at both ends, as Parent and in the parent's child list or the host's root list, and the
 * constructor, SetParent and Destroy update both ends together. Whether an object is really active
 * is not stored but worked out by walking up the tree; when that result changes, PropagateActive
 * passes it down to the behaviours. Attaching a behaviour also registers it with the host, whose
 * loop then calls it without walking the tree.
 */
namespace QVPlay.Engine;

/// <summary>An object of a scene: a name, an active flag, a place in the hierarchy, a transform and behaviours.</summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    readonly List<Behaviour> _behaviours = new();
    bool _activeSelf = true;
    /// <summary>
    /// The property reads and writes the root's copy, so setting it on a child keeps the whole
    /// tree, and a child moved under another root follows that root's value.
    /// </summary>
    bool _keepAcrossLoads;

    /// <summary>Creates a root object in the current host's scene.</summary>
    public SceneObject(string name) : this(EngineHost.Current, name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/> (same host); a UI parent makes it a rectangle.</summary>
    public SceneObject(string name, SceneObject parent) : this(parent.Host, name, parent) { }

    internal SceneObject(EngineHost host, string name, SceneObject? parent)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
            Transform.IsRect = parent.Transform.IsRect;
        }
        else host.AddRoot(this);
    }

    public EngineHost Host { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public bool IsDestroyed { get; private set; }

    /// <summary>Free tag for game code.</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive or destroyed ancestor is enough to give false. The cost grows with
            // depth, as nothing is cached.
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Root objects kept across scene loads.</summary>
    public bool KeepAcrossLoads
    {
        get => Root._keepAcrossLoads;
        set => Root._keepAcrossLoads = value;
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var b = new T();
        AttachBehaviour(b);
        return b;
    }

    public void AttachBehaviour(Behaviour b)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // The behaviour must know its object before the host registers it and before Activate
        // runs. Activation happens inside this call, so values a caller sets after AddBehaviour
        // returns come too late for it.
        b.Bind(this);
        _behaviours.Add(b);
        Host.OnBehaviourAdded(b);
        // Under an inactive object the behaviour stays dormant until PropagateActive reaches it.
        if (ActiveInHierarchy) b.Activate();
    }

    public T? GetBehaviour<T>() where T : class
    {
        // The earliest attached match wins, and T may be an interface. Disabled behaviours count;
        // destroyed ones do not.
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour != null;
    }

    /// <summary>The first behaviour of type T on this object or below, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Matches are appended and the list is not cleared, so results of several trees can be
        // gathered in one list.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) results.Add(t);
        foreach (var c in _children) c.GetBehavioursInChildren(results, includeInactive);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        // The search begins with this object itself and does not look at active flags.
        for (var o = this; o != null; o = o.Parent)
        {
            var b = o.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // The effective state is compared before and after. Below an inactive parent the flag
        // changes but both readings are false, so behaviours hear nothing until the parent is
        // activated.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActive(isActive);
    }

    void PropagateActive(bool active)
    {
        // The count is read again each time round, so a callback may attach a behaviour without
        // breaking the loop.
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (active) _behaviours[i].Activate();
            else _behaviours[i].Deactivate();
        }
        // A child whose own flag is off was inactive before and stays so, and its subtree is
        // skipped. With children A on and B off, only A's branch is told.
        for (var i = 0; i < _children.Count; i++)
            if (_children[i]._activeSelf) _children[i].PropagateActive(active);
    }

    /// <summary>Moves this object under another parent (null: a root). Keeps the local layout values.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        if (parent != null && parent.Host != Host) throw new InvalidOperationException("objects of two hosts cannot be joined");
        // Walks up from the new parent; meeting this object there would close a loop and make
        // every upward walk endless. Both checks come before any change, so a refused move leaves
        // the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var wasActive = ActiveInHierarchy;
        if (Parent != null) Parent._children.Remove(this);
        else Host.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else Host.AddRoot(this);
        var isActive = ActiveInHierarchy;
        // Behaviours are told only if the move changed the effective state, such as from an
        // inactive parent to an active one.
        if (wasActive != isActive && _activeSelf) PropagateActive(isActive);
    }

    internal void MoveInParent(int index)
    {
        var list = Parent != null ? Parent._children : null;
        // Roots have no parent list, so for them the call does nothing.
        if (list == null) return;
        list.Remove(this);
        // The index counts positions after removal: moving A to 2 in A, B, C gives B, C, A. Values
        // out of range are clamped to the ends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>A descendant by name, or by a path of names separated by "/".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // Each part is matched among direct children only, so a name two levels down needs its
            // full path. The first match is taken, active or not, and the search does not go back
            // to try a sibling of the same name.
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object, its children and behaviours; their frame tasks end at their wait without a callback.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Read before teardown begins, because only behaviours that were active get Deactivate
        // ahead of DestroyBehaviour.
        var wasActive = ActiveInHierarchy;
        // Each child removes itself from _children, so going from last to first keeps the
        // remaining indexes valid.
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (wasActive) _behaviours[i].Deactivate();
            _behaviours[i].DestroyBehaviour();
        }
        // Set after the behaviours are torn down, so during their teardown this object does not
        // yet count as destroyed.
        IsDestroyed = true;
        if (Parent != null) Parent._children.Remove(this);
        else Host.RemoveRoot(this);
    }

    /// <summary>
    /// Calls the public method <paramref name="method"/> taking one string on every behaviour of this object that
    /// has one (delivery by name, as device drivers do). False when no behaviour took it.
    /// </summary>
    public bool SendMessage(string method, string argument)
    {
        if (IsDestroyed || !ActiveInHierarchy) return false;
        var taken = false;
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.IsActiveAndEnabled) continue;
            var m = MessageMethods.Find(b.GetType(), method);
            if (m == null) continue;
            // Set before the call, so a method that throws still counts as delivered; the
            // exception is logged and the remaining behaviours get the message too.
            taken = true;
            try
            {
                m(b, argument);
            }
            catch (Exception e)
            {
                Host.Log.Caught($"{b}.{method}", e);
            }
        }
        return taken;
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    /// <summary>
    /// Gives -1 when the object is not a direct child.
    /// </summary>
    internal int IndexOfChild(SceneObject child) => _children.IndexOf(child);

    public override string ToString() => Name;
}
