using System.Diagnostics;
using QVPlay.Engine.Headless;

namespace QVPlay.Testing;

/// <summary>Frames with real time between them, for replies and builds that finish on other threads.</summary>
public static class RealTimeFrames
{
    // A limit only ends a test that has already failed; on a machine whose every core is busy a reply or a build takes
    // many times its usual time, so no wait gives up before this.
    public const double LeastPatience = 300;

    /// <param name="seconds">About how long this should take on a quiet machine; the wait lasts at least five minutes.</param>
    /// <param name="realDelta">Each frame takes the real time since the last, so the game's own time limits mean real seconds on a busy machine.</param>
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 60, bool realDelta = false)
    {
        seconds = Math.Max(seconds, LeastPatience);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            if (realDelta)
            {
                var now = clock.Elapsed;
                host.Frame((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
                last = now;
            }
            else host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Frames for about <paramref name="seconds"/> of real time, or until <paramref name="until"/> holds.</summary>
    public static void Wait(HeadlessHost host, double seconds, Func<bool>? until = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && until?.Invoke() != true)
        {
            host.Frame();
            Thread.Sleep(2);
        }
    }
}
