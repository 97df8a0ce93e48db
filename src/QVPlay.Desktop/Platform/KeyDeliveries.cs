namespace QVPlay.Desktop.Platform;

/// <summary>
/// Pairs the key events a reader thread of our own receives from the X server with the same events as the window
/// reads them later: both connections see each event with the server's key code and time. The reader's moment of
/// arrival becomes the event's stamp, and whether the reader already played it on the instrument travels with it,
/// so its frame judges it without striking again. An event the window reads first is taken by the window: the
/// reader then leaves it alone, and its frame strikes it as before.
/// </summary>
public sealed class KeyDeliveries
{
    const int Capacity = 64;

    struct Entry
    {
        public bool Used, TakenByWindow, Press, Sounded;
        public uint Code;
        public ulong Time;
        public double At;
    }

    readonly object _gate = new();
    readonly ServerTimeMap _serverTime = new();
    readonly Entry[] _entries = new Entry[Capacity];
    int _next;

    /// <summary>
    /// Reader thread: an event of server time <paramref name="time"/> as it was read at <paramref name="at"/>;
    /// returns its stamp. Unless the window has taken it already, <paramref name="play"/> runs with the stamp (under
    /// the pairing's lock, so the window cannot take the event half-played) and says whether it sounded.
    /// </summary>
    public double Arrived<TState>(bool press, uint code, ulong time, double at, TState state, Func<TState, double, bool> play)
    {
        lock (_gate)
        {
            at = _serverTime.Stamp(time, at);
            var i = Find(press, code, time, takenByWindow: true);
            if (i >= 0)
            {
                _entries[i].Used = false;
                return at;
            }
            Put(new Entry { Used = true, Press = press, Code = code, Time = time, At = at, Sounded = play(state, at) });
            return at;
        }
    }

    /// <summary>
    /// Main thread, as the window reads an event at <paramref name="now"/>: when it arrived and whether it sounded.
    /// An event the reader has not had yet stays the window's, stamped by its server time.
    /// </summary>
    public (double At, bool Sounded) Take(bool press, uint code, ulong time, double now)
    {
        lock (_gate)
        {
            var i = Find(press, code, time, takenByWindow: false);
            if (i >= 0)
            {
                _entries[i].Used = false;
                return (_entries[i].At, _entries[i].Sounded);
            }
            Put(new Entry { Used = true, TakenByWindow = true, Press = press, Code = code, Time = time });
            return (_serverTime.Bound(time, now), false);
        }
    }

    int Find(bool press, uint code, ulong time, bool takenByWindow)
    {
        for (var i = 0; i < Capacity; i++)
        {
            ref var e = ref _entries[i];
            if (e.Used && e.TakenByWindow == takenByWindow && e.Press == press && e.Code == code && e.Time == time) return i;
        }
        return -1;
    }

    // The oldest entry makes room: an event only one side ever saw (one the input method kept) is forgotten in time.
    void Put(Entry entry)
    {
        _entries[_next] = entry;
        _next = (_next + 1) % Capacity;
    }
}
