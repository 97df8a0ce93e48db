using System.Diagnostics;
using QVPlay.Engine.Headless;

namespace QVPlay.EndToEnd.Tests;

/// <summary>Frames with real time between them, for replies and builds that finish on other threads.</summary>
static class RealTimeFrames
{
    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.Frame();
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
