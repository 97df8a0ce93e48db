namespace QVPlay.Desktop.Platform;

/// <summary>
/// Maps the X server's event times (whole milliseconds of its clock) to the stamp clock, to bound a moment of
/// arrival read late: a reader thread the system woke late, or a window that read the event before our reader did.
/// The offset between the clocks is learnt as the smallest gap seen between an event's server time and its
/// arrival; an event can have left the server no later than its millisecond's end, so a moment read later than the
/// middle of that millisecond is taken back to it.
/// </summary>
public sealed class ServerTimeMap
{
    const double HalfMillisecond = 0.0005;
    // A gap this much over the learnt one is not lateness but another clock (the server's restarted or wrapped).
    const double Unrelated = 0.25;
    // The learnt offset creeps up a little with each event, so a server clock slower than ours is followed.
    const double Creep = 0.00001;

    double _offset = double.NaN;

    /// <summary>The stamp of an event of server time <paramref name="serverMs"/> read at <paramref name="readAt"/>; learns from it.</summary>
    public double Stamp(ulong serverMs, double readAt)
    {
        var gap = readAt - serverMs / 1000.0;
        if (double.IsNaN(_offset) || gap < _offset || gap - _offset > Unrelated)
        {
            _offset = gap;
            return readAt;
        }
        _offset += Creep;
        return Math.Min(readAt, serverMs / 1000.0 + _offset + HalfMillisecond);
    }

    /// <summary>The stamp of an event of server time <paramref name="serverMs"/> read at <paramref name="readAt"/>, without learning from it.</summary>
    public double Bound(ulong serverMs, double readAt)
    {
        if (double.IsNaN(_offset)) return readAt;
        var bound = serverMs / 1000.0 + _offset + HalfMillisecond;
        return readAt - bound > Unrelated ? readAt : Math.Min(readAt, bound);
    }
}
