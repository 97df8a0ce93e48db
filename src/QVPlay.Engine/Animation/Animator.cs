namespace QVPlay.Engine.Animation;

public enum AnimatorUpdateMode : byte
{
    /// <summary>Scaled frame time: stops when the time scale is 0.</summary>
    Normal,

    /// <summary>Real frame time, whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of a controller on its object and the object's descendants. Advanced once per frame before
/// LateUpdate. Triggers stay set until a transition consumes them or they are reset; bools keep their value.
/// The state is kept while the object is inactive.
/// </summary>
public sealed class Animator : Behaviour
{
    // Room for a few triggers up front, so the first one set in play allocates nothing.
    readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly Dictionary<AnimationClip, TrackBinding[]> _bindings = new();
    AnimatorController? _controller;
    AnimatorState? _state;
    float _time;
    bool _fresh;
    bool _ended;
    int _entries;
    AnimationSystem? _system;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Multiplies the frame time.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime => _time;

    /// <summary>Plays of the current state's clip so far (1 = played once; grows past 1 while it loops or holds).</summary>
    public float NormalizedTime
    {
        get
        {
            var d = _state?.Clip?.Duration ?? 0f;
            return d > 0f ? _time / d : (_fresh ? 0f : 1f);
        }
    }

    public bool IsInState(string name) => _state?.Name == name;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Switches to a state now, at a normalised time of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.GetState(stateName);
        if (state == null)
        {
            LogError($"no state '{stateName}'");
            return;
        }
        Enter(state, normalizedTime);
    }

    /// <summary>Looks the clips' target objects up again (after the objects under the animator changed).</summary>
    public void Rebind()
    {
        _bindings.Clear();
        if (_state != null) Sample();
    }

    protected override void Awake()
    {
        _system = Host.GetSystem<AnimationSystem>();
        _system.Add(this);
    }

    protected override void OnDestroy() => _system?.Remove(this);

    /// <summary>One step: transitions that hold now, then time, keys and events, then transitions that hold after.</summary>
    internal void Advance(float seconds)
    {
        if (_controller == null) return;
        if (_state == null)
        {
            var start = _controller.DefaultState;
            if (start == null) return;
            BindAll();
            Enter(start, 0f);
        }
        TryTransition();
        var entries = _entries;
        var from = _time;
        var to = _time + seconds * Speed * _state!.Speed;
        var includeStart = _fresh;
        _fresh = false;
        _time = to;
        Sample();
        var clip = _state.Clip;
        if (clip != null) FireEvents(clip, from, to, includeStart, entries);
        else _ended = true;
        if (_entries == entries) TryTransition();
    }

    void Enter(AnimatorState state, float normalizedTime)
    {
        _entries++;
        _state = state;
        _time = normalizedTime * (state.Clip?.Duration ?? 0f);
        _fresh = true;
        _ended = false;
        Sample();
    }

    bool TryTransition()
    {
        var any = _controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
            if (Holds(any[i], fromAnyState: true)) return Take(any[i]);
        var own = _state!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i], fromAnyState: false)) return Take(own[i]);
        return false;
    }

    bool Holds(AnimatorTransition t, bool fromAnyState)
    {
        var target = t.Target;
        if (target == null) return false;
        if (t.Trigger != null && !_triggers.Contains(t.Trigger)) return false;
        if (fromAnyState && t.Trigger == null && target == _state) return false;
        var bools = t.Bools;
        for (var i = 0; i < bools.Count; i++)
            if (GetBool(bools[i].Name) != bools[i].Value) return false;
        if (t.ExitTime is { } exit && (_fresh || NormalizedTime < exit)) return false;
        return true;
    }

    bool Take(AnimatorTransition t)
    {
        if (t.Trigger != null) _triggers.Remove(t.Trigger);
        Enter(t.Target!, 0f);
        return true;
    }

    void Sample()
    {
        var clip = _state?.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        var bindings = Bindings(clip);
        var t = clip.LocalTime(_time);
        for (var i = 0; i < bindings.Length; i++) bindings[i].Track.Apply(in bindings[i], t);
    }

    // Clips whose targets are all there are bound when the controller starts, so the first play of a state
    // allocates nothing; a clip animating objects not made yet is still bound when it first plays.
    void BindAll()
    {
        var states = _controller!.States;
        for (var i = 0; i < states.Count; i++)
            if (states[i].Clip is { Tracks.Count: > 0 } clip && TargetsPresent(clip)) Bindings(clip);
    }

    bool TargetsPresent(AnimationClip clip)
    {
        foreach (var track in clip.Tracks)
            if (track.Path.Length > 0 && Object.Find(track.Path) == null) return false;
        return true;
    }

    TrackBinding[] Bindings(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var found)) return found;
        var tracks = clip.Tracks;
        var made = new TrackBinding[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            var target = path.Length == 0 ? Object : Object.Find(path);
            if (target == null) LogError($"clip '{clip.Name}' animates '{path}', which is not under it");
            made[i] = new TrackBinding(tracks[i], target);
        }
        _bindings[clip] = made;
        return made;
    }

    /// <summary>Runs the events passed in (from, to] ([from, to] on a state's first step) and the end of each finished play.</summary>
    void FireEvents(AnimationClip clip, float from, float to, bool includeStart, int entries)
    {
        var d = clip.Duration;
        if (!clip.Loop || d <= 0f)
        {
            if (_ended) return;
            var end = MathF.Min(to, d);
            if (!RunEvents(clip, from, end, includeStart, entries)) return;
            if (to >= d)
            {
                _ended = true;
                Run(clip.OnEnd);
            }
            return;
        }
        var first = (int)MathF.Floor(from / d);
        var last = (int)MathF.Floor(to / d);
        // A frame longer than several cycles only runs the last few; nothing useful waits on the others.
        if (last - first > 4) first = last - 4;
        for (var c = first; c <= last; c++)
        {
            var a = c == first ? from - c * d : 0f;
            var b = c == last ? to - c * d : d;
            if (!RunEvents(clip, a, b, includeStart || c > first, entries)) return;
            if (c < last)
            {
                Run(clip.OnEnd);
                if (_entries != entries) return;
            }
        }
    }

    bool RunEvents(AnimationClip clip, float from, float to, bool includeStart, int entries)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if (t > to) break;
            if (t < from || (t == from && !includeStart)) continue;
            Run(events[i].Action);
            if (_entries != entries) return false;
        }
        return true;
    }

    void Run(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Host.Log.Caught($"{this}: animation event failed", e);
        }
    }

    void LogError(string message) => Host.Log.Error($"{this}: {message}");
}
