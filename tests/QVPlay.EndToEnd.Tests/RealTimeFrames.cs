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
}
