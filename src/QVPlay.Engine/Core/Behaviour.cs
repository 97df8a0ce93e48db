using System.Collections;

namespace QVPlay.Engine;

/// <summary>
/// A component of a scene object. Told when it is created (Awake), enabled, started (before its first Update),
/// once per frame (Update), after all updates (LateUpdate), disabled and destroyed. Runs frame tasks.
/// </summary>
public abstract class Behaviour
{
    SceneObject? _object;
    bool _enabled = true;
    bool _awake;
    bool _activeAndEnabled;

    public SceneObject Object => _object ?? throw new InvalidOperationException("behaviour is not on an object");

    /// <summary>True once the behaviour is on an object (its host is known).</summary>
    internal bool OnObject => _object != null;
    public Transform Transform => Object.Transform;
    public EngineHost Host => Object.Host;
    public string Name => Object.Name;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object == null) return;
            if (value && Object.ActiveInHierarchy) Activate();
            else if (!value) Deactivate();
        }
    }

    public bool IsActiveAndEnabled => _activeAndEnabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void Bind(SceneObject obj)
    {
        if (_object != null) throw new InvalidOperationException("behaviour is already on an object");
        _object = obj;
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!_awake)
        {
            _awake = true;
            Host.Guard(this, static b => b.Awake());
            if (IsDestroyed || !Object.ActiveInHierarchy) return;
        }
        if (!_enabled || _activeAndEnabled) return;
        _activeAndEnabled = true;
        Host.Guard(this, static b => b.OnEnable());
        if (!Started && _activeAndEnabled) Host.QueueStart(this);
    }

    internal void Deactivate()
    {
        if (!_activeAndEnabled) return;
        _activeAndEnabled = false;
        // Frame tasks end with their object's activity, as they would on a hidden object.
        if (!Object.ActiveInHierarchy) StopAllTasks();
        Host.Guard(this, static b => b.OnDisable());
    }

    internal void RunStart()
    {
        StartQueued = false;
        if (Started || !_activeAndEnabled || IsDestroyed) return;
        Started = true;
        Host.Guard(this, static b => b.Start());
    }

    internal void DestroyBehaviour()
    {
        if (IsDestroyed) return;
        StopAllTasks();
        if (_awake) Host.Guard(this, static b => b.OnDestroy());
        IsDestroyed = true;
        Host.OnBehaviourRemoved(this);
    }

    /// <summary>Removes just this behaviour from its object.</summary>
    public void DestroySelf()
    {
        if (IsDestroyed) return;
        Deactivate();
        DestroyBehaviour();
        Object.RemoveBehaviour(this);
    }

    /// <summary>Runs <paramref name="routine"/> up to its first wait now, then across frames.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        if (IsDestroyed || !Object.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a task on inactive '{Name}'");
        return Host.Tasks.Start(this, routine);
    }

    public void StopTask(FrameTask? task)
    {
        if (task != null && task.Owner == this) task.Stop();
    }

    /// <summary>Ends every task of this behaviour at its wait; no callback runs.</summary>
    public void StopAllTasks()
    {
        if (_object != null) Host.Tasks.StopAll(this);
    }

    public override string ToString() => $"{GetType().Name} on {(_object?.Name ?? "nothing")}";
}
