namespace QVPlay.Desktop.Audio;

/// <summary>
/// How many buffers the output keeps queued. A dropout (the device ran dry) adds one, so the pauses that follow
/// a first one (a burst of collections, a busy disk) are bridged; after a quiet spell the extra buffers go again,
/// one at a time, since each one is audio the player hears later. A dropout soon after a buffer went means the
/// smaller queue was too small for this device: the cushion keeps that buffer, but only for a while: after a
/// longer quiet spell (which doubles each time the smaller queue proves too small again) the cushion comes back
/// down a buffer at a time to the one asked for, so a busy minute does not leave the player late for the rest of
/// the song. Times are ticks of one monotonic clock.
/// </summary>
public sealed class OutputQueuePolicy
{
    // Quiet spells of clean play before a raised cushion is tried a buffer lower (doubled by each proof it was too small).
    const int FirstCushionPatience = 3;

    readonly int _asked, _max;
    readonly long _quietTicks;
    long _lastChange;
    bool _shrunkLast, _loweredCushionLast;
    int _cushionPatience = FirstCushionPatience;

    /// <param name="normal">The cushion asked for: the queue's length when nothing goes wrong.</param>
    /// <param name="quietTicks">Clean play after a change before a buffer goes; a dropout within this of a shrink raises the cushion.</param>
    public OutputQueuePolicy(int normal, int max, long quietTicks)
    {
        if (normal < 1 || max < normal) throw new ArgumentOutOfRangeException(nameof(max));
        _asked = Normal = Target = normal;
        _max = max;
        _quietTicks = quietTicks;
    }

    /// <summary>The queue's length when nothing goes wrong (raised for a while when a shrink proved too much).</summary>
    public int Normal { get; private set; }

    /// <summary>Buffers wanted in the queue now.</summary>
    public int Target { get; private set; }

    /// <summary>Dropouts seen so far.</summary>
    public int Dropouts { get; private set; }

    /// <summary>The device ran dry at <paramref name="now"/>.</summary>
    public void Dropout(long now)
    {
        Dropouts++;
        if (_shrunkLast && now - _lastChange < _quietTicks)
        {
            if (_loweredCushionLast) _cushionPatience = Math.Min(_cushionPatience * 2, 1 << 10);
            Normal = Math.Min(Math.Max(Normal, Target + 1), _max);
        }
        Target = Math.Min(Math.Max(Target + 1, Normal), _max);
        _lastChange = now;
        _shrunkLast = _loweredCushionLast = false;
    }

    /// <summary>True when a buffer just played should leave the queue instead of being refilled (and it is counted gone).</summary>
    public bool ShrinkNow(long now)
    {
        var quiet = now - _lastChange;
        if (quiet < _quietTicks) return false;
        var lowerCushion = Target <= Normal;
        if (lowerCushion)
        {
            if (Normal <= _asked || quiet < _quietTicks * _cushionPatience) return false;
            Normal--;
        }
        Target--;
        _lastChange = now;
        _shrunkLast = true;
        _loweredCushionLast = lowerCushion;
        return true;
    }
}
