using System.Numerics;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Engine.Animation;

/// <summary>
/// A burst of short-lived particles in world space, drawn by the world renderer with one sprite each (a white
/// square when no sprite is set). Particles come from a fixed pool: a burst never allocates while it plays, and
/// particles asked for beyond <see cref="Capacity"/> are not emitted.
/// </summary>
public sealed class ParticleBurst : WorldDrawable
{
    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }

    Particle[] _particles = new Particle[64];
    int _alive;
    Random _random = new();
    AnimationSystem? _system;

    /// <summary>Drawn for each particle; null draws a white square tinted by the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Most particles alive at once.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            var capacity = Math.Max(1, value);
            if (capacity == _particles.Length) return;
            Array.Resize(ref _particles, capacity);
            _alive = Math.Min(_alive, capacity);
        }
    }

    /// <summary>Particles emitted by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Half extents of the box around the object's position in which particles start (world units).</summary>
    public Vector2 PositionSpread { get; set; }

    /// <summary>Start velocity in world units per second, plus or minus <see cref="VelocitySpread"/> per axis.</summary>
    public Vector2 Velocity { get; set; }
    public Vector2 VelocitySpread { get; set; } = new(1f, 1f);

    /// <summary>Acceleration in world units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Seconds a particle lives, plus or minus <see cref="LifetimeSpread"/>.</summary>
    public float Lifetime { get; set; } = 0.5f;
    public float LifetimeSpread { get; set; }

    /// <summary>Width in world units at birth and at death; the height follows the sprite's aspect.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public bool UseUnscaledTime { get; set; }

    /// <summary>Seeds the spread, for bursts that must repeat exactly.</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    public int AliveCount => _alive;
    public bool IsPlaying => _alive > 0;

    /// <summary>Emits <see cref="BurstCount"/> particles.</summary>
    public void Play() => Emit(BurstCount);

    /// <summary>Emits up to <paramref name="count"/> particles at the object's position; returns how many the pool had room for.</summary>
    public int Emit(int count)
    {
        var n = Math.Clamp(count, 0, _particles.Length - _alive);
        if (n == 0) return 0;
        var origin = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref _particles[_alive++];
            p.Position = origin + PositionSpread * new Vector2(Signed(), Signed());
            p.Velocity = Velocity + VelocitySpread * new Vector2(Signed(), Signed());
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, Lifetime + LifetimeSpread * Signed());
        }
        return n;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Takes every setting of <paramref name="template"/> (not its particles).</summary>
    public void CopySettingsFrom(ParticleBurst template)
    {
        Sprite = template.Sprite;
        Capacity = template.Capacity;
        BurstCount = template.BurstCount;
        PositionSpread = template.PositionSpread;
        Velocity = template.Velocity;
        VelocitySpread = template.VelocitySpread;
        Gravity = template.Gravity;
        Lifetime = template.Lifetime;
        LifetimeSpread = template.LifetimeSpread;
        StartSize = template.StartSize;
        EndSize = template.EndSize;
        StartColor = template.StartColor;
        EndColor = template.EndColor;
        UseUnscaledTime = template.UseUnscaledTime;
        SortingOrder = template.SortingOrder;
    }

    float Signed() => (float)(_random.NextDouble() * 2.0 - 1.0);

    protected override void Awake()
    {
        base.Awake();
        _system = Host.GetSystem<AnimationSystem>();
        _system.Add(this);
    }

    protected override void OnDisable() => Clear();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _system?.Remove(this);
    }

    internal void Simulate(float dt)
    {
        if (_alive == 0 || dt <= 0f) return;
        var gravity = Gravity * dt;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into this slot.
                p = _particles[--_alive];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private protected override void DrawWorld(DrawList list, in CameraView view)
    {
        if (_alive == 0) return;
        var texture = Sprite?.Texture ?? Renderer!.WhiteTexture;
        var source = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        var aspect = source.Width > 0f ? source.Height / source.Width : 1f;
        for (var i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var size = StartSize + (EndSize - StartSize) * t;
            if (size <= 0f) continue;
            var placement = SpritePlacement.Compute(Matrix3x2.CreateTranslation(p.Position), new Vector2(size, size * aspect),
                new Vector2(0.5f, 0.5f), false, false, view);
            if (placement.Visible) placement.DrawWhole(list, texture, source, Color.Lerp(StartColor, EndColor, t), Object);
        }
    }
}
