/*
 * Keeps the animators and bursts that register themselves, and steps them from BeforeLateUpdate
 * with scaled or unscaled frame time, as each one asks. Bind must have supplied the host first.
 * Both lists are copied into reusable buffers before the loop, so callbacks can add or remove
 * entries meanwhile.
 */
namespace QVPlay.Engine.Animation;

/// <summary>Advances the host's animators and particle bursts once per frame, before LateUpdate.</summary>
public sealed class AnimationSystem : IEngineSystem, IHostBound
{
    readonly List<Animator> _animators = new();
    readonly List<ParticleBurst> _bursts = new();
    Animator[] _animatorSnapshot = new Animator[64];
    ParticleBurst[] _burstSnapshot = new ParticleBurst[64];
    EngineHost? _host;

    public void Bind(EngineHost host) => _host = host;

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(ParticleBurst b) => _bursts.Add(b);
    internal void Remove(ParticleBurst b) => _bursts.Remove(b);

    void IEngineSystem.BeforeLateUpdate()
    {
        var time = _host!.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;

        // Snapshots: an animation event may create or destroy animators.
        var n = Snapshot(_animators, ref _animatorSnapshot);
        for (var i = 0; i < n; i++)
        {
            var a = _animatorSnapshot[i];
            // Tested at its turn, so an animator switched off by an earlier one's event is skipped
            // this frame.
            if (!a.IsActiveAndEnabled) continue;
            // An exception is logged per animator, so the others still advance.
            try
            {
                a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                _host.Log.Caught(a.ToString(), e);
            }
        }
        Array.Clear(_animatorSnapshot, 0, n);

        // Copied only after the animators ran, so a burst registered by an animation event is
        // simulated this same frame.
        n = Snapshot(_bursts, ref _burstSnapshot);
        for (var i = 0; i < n; i++)
        {
            var b = _burstSnapshot[i];
            if (b.IsActiveAndEnabled) b.Simulate(b.UseUnscaledTime ? unscaled : scaled);
        }
        // Drops the references, so the buffer does not keep removed bursts alive.
        Array.Clear(_burstSnapshot, 0, n);
    }

    static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        // Old contents need no copying, as the list overwrites them; only the first returned count
        // of entries is valid.
        if (buffer.Length < list.Count) buffer = new T[list.Count * 2];
        list.CopyTo(buffer);
        return list.Count;
    }
}
