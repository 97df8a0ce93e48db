/*
 * Holds a clip's keyframes and writes their value at a given time to a bound object. Each track
 * sorts its keys once into parallel arrays of times and values; Apply finds the key with Locate,
 * then interpolates or steps, and sets the property on the target in the TrackBinding. Tracks keep
 * no playback state, so one clip can serve several animators, each with its own bindings.
 */
using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Animation;

internal enum AnimatedProperty : byte { LocalPosition, LocalScale, Rotation, Alpha, Sprite, Active }

/// <summary>Keyframes of one property of one object of a clip.</summary>
internal abstract class AnimationTrack
{
    protected AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }

    public abstract void Apply(in TrackBinding binding, float time);

    protected static T[] Sorted<T>((float Time, T Value)[] keys, out float[] times)
    {
        // Locate reads the first time unconditionally, so an empty track is refused here.
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        // OrderBy is stable, so keys that share a time keep the order they were given in.
        var ordered = keys.OrderBy(k => k.Time).ToArray();
        times = ordered.Select(k => k.Time).ToArray();
        return ordered.Select(k => k.Value).ToArray();
    }

    /// <summary>The key at or before <paramref name="time"/> (0 before the first) and how far it is to the next, 0 to 1.</summary>
    protected static int Locate(float[] times, float time, out float fraction)
    {
        fraction = 0f;
        if (time <= times[0]) return 0;
        var last = times.Length - 1;
        if (time >= times[last]) return last;
        // The time now lies strictly between the first and last key, so the scan stops before the
        // end. With keys at 0, 1 and 3, time 2 gives index 1 and fraction 0.5. Of several keys
        // sharing a time after the first, the last one wins.
        var i = 0;
        while (times[i + 1] <= time) i++;
        var span = times[i + 1] - times[i];
        fraction = span > 0f ? (time - times[i]) / span : 0f;
        return i;
    }
}

/// <summary>A track resolved against one animator's objects.</summary>
internal readonly struct TrackBinding
{
    public readonly AnimationTrack Track;
    public readonly SceneObject? Target;
    public readonly IAlphaTarget? Alpha;
    public readonly ISpriteTarget? Sprite;

    /// <summary>
    /// The behaviours are looked up once, here; one added to the target later is not seen until a
    /// new binding is made. A missing target leaves all three null, and Apply then does nothing.
    /// </summary>
    public TrackBinding(AnimationTrack track, SceneObject? target)
    {
        Track = track;
        Target = target;
        Alpha = target?.GetBehaviour<IAlphaTarget>();
        Sprite = target?.GetBehaviour<ISpriteTarget>();
    }
}

internal sealed class Vector2Track : AnimationTrack
{
    readonly float[] _times;
    readonly Vector2[] _values;

    public Vector2Track(string path, AnimatedProperty property, (float, Vector2)[] keys) : base(path, property) =>
        _values = Sorted(keys, out _times);

    public override void Apply(in TrackBinding binding, float time)
    {
        var target = binding.Target;
        if (target == null) return;
        var i = Locate(_times, time, out var f);
        // A zero fraction must not touch the next value: at the last key there is none.
        var v = f > 0f ? Vector2.Lerp(_values[i], _values[i + 1], f) : _values[i];
        if (Property == AnimatedProperty.LocalPosition) target.Transform.LocalPosition = v;
        else target.Transform.LocalScale = v;
    }
}

internal sealed class FloatTrack : AnimationTrack
{
    readonly float[] _times;
    readonly float[] _values;

    public FloatTrack(string path, AnimatedProperty property, (float, float)[] keys) : base(path, property) =>
        _values = Sorted(keys, out _times);

    public override void Apply(in TrackBinding binding, float time)
    {
        var i = Locate(_times, time, out var f);
        // Rotation is interpolated as a plain number, without taking the shorter way round: from
        // 350 to 10 degrees, the midpoint is 180.
        var v = f > 0f ? _values[i] + (_values[i + 1] - _values[i]) * f : _values[i];
        if (Property == AnimatedProperty.Rotation)
        {
            if (binding.Target != null) binding.Target.Transform.LocalRotation = v;
        }
        else if (binding.Alpha != null) binding.Alpha.Alpha = v;
    }
}

internal sealed class StepTrack<T> : AnimationTrack
{
    readonly float[] _times;
    readonly T[] _values;

    public StepTrack(string path, AnimatedProperty property, (float, T)[] keys) : base(path, property) =>
        _values = Sorted(keys, out _times);

    public override void Apply(in TrackBinding binding, float time)
    {
        // The fraction is ignored, so a value holds until the next key's time is reached.
        var v = _values[Locate(_times, time, out _)];
        if (Property == AnimatedProperty.Active)
        {
            // T is open here, so the value is matched by type before use; in the sprite branch a
            // null value is valid and clears the sprite.
            if (binding.Target != null && v is bool active) binding.Target.SetActive(active);
        }
        else if (binding.Sprite != null && (v is Sprite || v is null)) binding.Sprite.Sprite = v as Sprite;
    }
}
