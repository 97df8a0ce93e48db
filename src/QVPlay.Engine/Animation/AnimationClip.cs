using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Animation;

/// <summary>An action at a time of a clip.</summary>
public readonly record struct AnimationEvent(float Time, Action Action);

/// <summary>
/// A small keyframe animation built in code. Tracks drive the animator's own object (path "") or a descendant
/// ("child/grandchild"): local position, local scale, rotation and alpha are interpolated linearly; sprite and
/// active flag step. Before its first key a track holds the first value, after its last the last value.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float duration, bool loop = false)
    {
        if (duration < 0f || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "a clip's duration is zero or more");
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }

    /// <summary>A looping clip starts over at its end; a one-shot clip holds its last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>Runs when playback reaches the clip's end: once per play of a one-shot clip, once per cycle of a looping one.</summary>
    public Action? OnEnd { get; set; }

    public IReadOnlyList<AnimationEvent> Events => _events;
    internal IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Runs <paramref name="action"/> when playback passes <paramref name="time"/> seconds (each cycle when looping).</summary>
    public AnimationClip AddEvent(float time, Action action)
    {
        var i = 0;
        while (i < _events.Count && _events[i].Time <= time) i++;
        _events.Insert(i, new AnimationEvent(time, action));
        return this;
    }

    public AnimationClip AnimatePosition(string path, params (float Time, Vector2 Value)[] keys) =>
        Add(new Vector2Track(path, AnimatedProperty.LocalPosition, keys));

    public AnimationClip AnimateScale(string path, params (float Time, Vector2 Value)[] keys) =>
        Add(new Vector2Track(path, AnimatedProperty.LocalScale, keys));

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public AnimationClip AnimateRotation(string path, params (float Time, float Degrees)[] keys) =>
        Add(new FloatTrack(path, AnimatedProperty.Rotation, keys));

    /// <summary>Opacity of the target's first <see cref="IAlphaTarget"/> (a sprite renderer, an image, a text, a canvas group).</summary>
    public AnimationClip AnimateAlpha(string path, params (float Time, float Alpha)[] keys) =>
        Add(new FloatTrack(path, AnimatedProperty.Alpha, keys));

    /// <summary>Sprite of the target's first <see cref="ISpriteTarget"/>, switched at each key.</summary>
    public AnimationClip AnimateSprite(string path, params (float Time, Sprite? Sprite)[] keys) =>
        Add(new StepTrack<Sprite?>(path, AnimatedProperty.Sprite, keys));

    /// <summary>The target's active flag, switched at each key.</summary>
    public AnimationClip AnimateActive(string path, params (float Time, bool Active)[] keys) =>
        Add(new StepTrack<bool>(path, AnimatedProperty.Active, keys));

    AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Where a playback time falls inside the clip.</summary>
    internal float LocalTime(float time)
    {
        if (Duration <= 0f) return 0f;
        if (!Loop) return MathF.Min(time, Duration);
        var t = time % Duration;
        return t < 0f ? t + Duration : t;
    }

    public override string ToString() => Name;
}
