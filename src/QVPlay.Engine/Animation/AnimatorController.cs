namespace QVPlay.Engine.Animation;

/// <summary>
/// States of an animator and the transitions between them, built in code. The first state added is the
/// default. Transitions from "any state" are tested before the current state's own, each list in the order added.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name = "") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (GetState(name) != null) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        var state = new AnimatorState(this, name, clip);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition that can leave whatever state is playing (a bool alone never re-enters the state it leads to).</summary>
    public AnimatorTransition AddAnyStateTransition(string toState)
    {
        var t = new AnimatorTransition(this, toState);
        _anyState.Add(t);
        return t;
    }
}

/// <summary>A named state that plays one clip (or none) at a speed.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's time while in this state.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(string toState)
    {
        var t = new AnimatorTransition(Controller, toState);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Goes to <paramref name="toState"/> when the trigger is set (and consumes it).</summary>
    public AnimatorState OnTrigger(string trigger, string toState)
    {
        AddTransition(toState).WhenTrigger(trigger);
        return this;
    }

    /// <summary>Goes to <paramref name="toState"/> while the bool has <paramref name="value"/>.</summary>
    public AnimatorState OnBool(string name, bool value, string toState)
    {
        AddTransition(toState).WhenBool(name, value);
        return this;
    }

    /// <summary>Goes to <paramref name="toState"/> once the clip has played to its end (normalised time 1).</summary>
    public AnimatorState ThenAfterEnd(string toState)
    {
        AddTransition(toState).AfterExitTime(1f);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>A move to another state when all its conditions hold: a trigger, bools, an exit time.</summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController _controller;
    readonly List<(string Name, bool Value)> _bools = new();
    AnimatorState? _target;

    internal AnimatorTransition(AnimatorController controller, string toState)
    {
        _controller = controller;
        TargetName = toState;
    }

    public string TargetName { get; }
    public string? Trigger { get; private set; }

    /// <summary>Normalised time of the current state (1 = one play of its clip) from which the transition may go; null for any time.</summary>
    public float? ExitTime { get; private set; }

    public IReadOnlyList<(string Name, bool Value)> Bools => _bools;

    public AnimatorTransition WhenTrigger(string trigger)
    {
        Trigger = trigger;
        return this;
    }

    public AnimatorTransition WhenBool(string name, bool value)
    {
        _bools.Add((name, value));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalisedTime = 1f)
    {
        ExitTime = normalisedTime;
        return this;
    }

    /// <summary>The target state, looked up by name on first use so states may be added in any order.</summary>
    internal AnimatorState? Target => _target ??= _controller.GetState(TargetName);
}
