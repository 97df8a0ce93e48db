namespace QVPlay.Desktop.Platform;

/// <summary>
/// The moments of key events as the event watch saw them, waiting for the window to hand over the same events.
/// The window reports a key at the start of the next frame, in the order it read them, so each of its reports takes
/// the oldest waiting moment of the same kind (down, a held key's repeat, up). A moment nobody took by the end of the
/// frame's input belongs to an event the window did not report, and goes.
/// </summary>
public sealed class KeyStamps
{
    readonly object _gate = new();
    readonly List<(bool Down, bool Repeat, double At, bool Sounded)> _waiting = new(64);
    readonly List<bool> _taken = new(64);

    /// <summary>
    /// Any thread (the watch runs where the window's events are read); <paramref name="sounded"/> when the
    /// instrument already played the event as it arrived.
    /// </summary>
    public void Seen(bool down, bool repeat, double at, bool sounded = false)
    {
        lock (_gate)
        {
            _waiting.Add((down, repeat, at, sounded));
            _taken.Add(false);
        }
    }

    /// <summary>The moment of the oldest waiting event of this kind and whether it sounded, or null when there is none.</summary>
    public (double At, bool Sounded)? Take(bool down, bool repeat)
    {
        lock (_gate)
        {
            for (var i = 0; i < _waiting.Count; i++)
            {
                var w = _waiting[i];
                if (_taken[i] || w.Down != down || w.Repeat != repeat) continue;
                _taken[i] = true;
                return (w.At, w.Sounded);
            }
            return null;
        }
    }

    /// <summary>Drops what is left once the frame's key events have all been handed over.</summary>
    public void EndOfInput()
    {
        lock (_gate)
        {
            _waiting.Clear();
            _taken.Clear();
        }
    }
}
