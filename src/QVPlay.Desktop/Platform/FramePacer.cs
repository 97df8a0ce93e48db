namespace QVPlay.Desktop.Platform;

/// <summary>
/// Caps the frame rate where vertical sync is not in effect. Many set-ups ignore the swap interval (software
/// rendering, virtual displays, some drivers), and an idle window would then draw hundreds of frames a second and
/// keep several cores busy. The pacer watches how long a frame takes up to its present, without the pacer's own
/// wait: when that is far shorter than the display's refresh (or than the cap's period, when the cap is the
/// lower rate), presents are not waiting for the display, or the frames come faster than asked, and each frame is
/// held back to the cap. Times are ticks of a monotonic clock (<see cref="System.Diagnostics.Stopwatch"/>).
/// </summary>
public sealed class FramePacer
{
    // A frame that takes clearly less than a refresh period up to its present did not wait for the display. Pacing
    // starts when most of the recent frames were that fast and ends when most were not, so a single hitch (a
    // scene load, a texture upload) changes nothing. Pacing at the refresh while vsync does work costs nothing:
    // the display still shows one frame per refresh.
    const int Window = 32, StartAt = 24, StopAt = 8;

    readonly long _frequency;
    long _frameStart;
    long _deadline;
    readonly bool[] _fast = new bool[Window];
    int _next;
    int _fastCount;

    /// <param name="refreshHz">The display's refresh rate; 0 when unknown (taken as 60 Hz to judge vsync).</param>
    /// <param name="capHz">Frames a second when pacing; 0 for the refresh, or 120 Hz when that is unknown.</param>
    public FramePacer(long frequency, int refreshHz, int capHz, long now)
    {
        _frequency = frequency;
        RefreshHz = refreshHz;
        CapHz = capHz > 0 ? capHz : refreshHz > 0 ? refreshHz : 120;
        _frameStart = _deadline = now;
    }

    public int RefreshHz { get; }
    public int CapHz { get; }

    /// <summary>True while frames come faster than the display refreshes, so the pacer holds them back.</summary>
    public bool Pacing { get; private set; }

    long RefreshTicks => _frequency / (RefreshHz > 0 ? RefreshHz : 60);
    long CapTicks => _frequency / CapHz;

    // A cap below the refresh holds frames that do wait for the display, or take most of a refresh, too.
    long FastBelowTicks => Math.Max(RefreshTicks, CapTicks);

    /// <summary>
    /// Call right after a frame was presented; returns the tick to wait until before the next frame reads its input
    /// (<paramref name="now"/> when there is nothing to wait for). Call <see cref="FrameStarted"/> when the wait ends.
    /// </summary>
    public long FramePresented(long now)
    {
        var fast = (now - _frameStart) * 20 < FastBelowTicks * 17;
        _fastCount += (fast ? 1 : 0) - (_fast[_next] ? 1 : 0);
        _fast[_next] = fast;
        _next = (_next + 1) % Window;
        if (!Pacing && _fastCount >= StartAt) Pacing = true;
        else if (Pacing && _fastCount <= StopAt) Pacing = false;
        if (!Pacing) return _deadline = now;
        // One period after the last deadline; a late frame starts the count afresh instead of rushing to catch up.
        _deadline += CapTicks;
        if (_deadline < now) _deadline = now;
        return _deadline;
    }

    /// <summary>The wait is over and the next frame begins.</summary>
    public void FrameStarted(long now) => _frameStart = now;
}
