namespace QVPlay.Desktop.Platform;

/// <summary>
/// Caps the frame rate where vertical sync is not in effect. Many set-ups ignore the swap interval (software
/// rendering, virtual displays, some drivers), and an idle window would then draw hundreds of frames a second and
/// keep several cores busy. The pacer watches how long a frame takes up to its present, without the pacer's own
/// wait: when that is far shorter than the display's refresh (or than the cap's period, when the cap is the
/// lower rate), presents are not waiting for the display, or the frames come faster than asked, and each frame is
/// held back to the cap. A screen that stands still (no frame moved for a while) is drawn at the idle rate instead,
/// whatever the display does, until a frame moves again; the loop ends that long wait at once on an event
/// (<see cref="Idle"/>), so input is never held. Times are ticks of a monotonic clock (<see cref="System.Diagnostics.Stopwatch"/>).
/// </summary>
public sealed class FramePacer
{
    // A frame that takes clearly less than a refresh period up to its present did not wait for the display. Pacing
    // starts when most of the recent frames were that fast and ends when most were not, so a single hitch (a
    // scene load, a texture upload) changes nothing. Pacing at the refresh while vsync does work costs nothing:
    // the display still shows one frame per refresh.
    const int Window = 32, StartAt = 24, StopAt = 8;

    // Still frames in a row before the idle rate: a pause in an animation shorter than this keeps the full rate.
    const int StillBeforeIdle = 20;

    readonly long _frequency;
    long _frameStart;
    long _deadline;
    readonly bool[] _fast = new bool[Window];
    int _next;
    int _fastCount;
    int _still;

    /// <param name="refreshHz">The display's refresh rate; 0 when unknown (taken as 60 Hz to judge vsync).</param>
    /// <param name="capHz">Frames a second when pacing; 0 for the refresh, or 120 Hz when that is unknown.</param>
    /// <param name="idleHz">Frames a second while the screen stands still; 0 never drops the rate.</param>
    public FramePacer(long frequency, int refreshHz, int capHz, long now, int idleHz = 0)
    {
        _frequency = frequency;
        RefreshHz = refreshHz;
        CapHz = capHz > 0 ? capHz : refreshHz > 0 ? refreshHz : 120;
        IdleHz = Math.Min(idleHz, CapHz);
        _frameStart = _deadline = now;
    }

    public int RefreshHz { get; }
    public int CapHz { get; }
    public int IdleHz { get; }

    /// <summary>
    /// True while the screen stands still and frames come at the idle rate: the wait before the next frame is long,
    /// and the loop must end it on the first event.
    /// </summary>
    public bool Idle => IdleHz > 0 && _still >= StillBeforeIdle;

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
    /// <param name="moved">The frame changed the picture or the sound, read input, or has work under way.</param>
    /// <param name="secondsToTimer">When something is due without an event (a timed wait): an idle wait ends by then.</param>
    public long FramePresented(long now, bool moved = true, double secondsToTimer = double.PositiveInfinity)
    {
        _still = moved ? 0 : Math.Min(_still + 1, StillBeforeIdle);
        var paced = PaceAtCap(now);
        if (!Idle) return paced;
        // One idle period after this frame began, or sooner when a timer is due.
        var deadline = _frameStart + _frequency / IdleHz;
        if (secondsToTimer < (deadline - now) / (double)_frequency) deadline = now + (long)(Math.Max(secondsToTimer, 0) * _frequency);
        _deadline = Math.Max(deadline, paced);
        return _deadline;
    }

    long PaceAtCap(long now)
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

    /// <summary>The wait is over (or an event ended it early) and the next frame begins.</summary>
    public void FrameStarted(long now)
    {
        _frameStart = now;
        // Woken before the deadline: the cap counts its periods from here, not from the idle deadline.
        if (now < _deadline) _deadline = now;
    }
}
