/*
 * Builds one scene, runs 300 unmeasured frames so start-up growth stays out of the figures, then
 * times each frame on its own. The timings are sorted in place only after the loop, because the
 * printed percentiles are read by index. Needs at least one frame, since the report indexes into
 * the array.
 */
using System.Diagnostics;

namespace QVPlay.Bench.Engine;

/// <summary>
/// Whole-run measurement: 10,000 frames of the busy scene; prints per-frame median and p99 and the bytes allocated
/// per frame after warm-up.
/// </summary>
public static class FrameRun
{
    public static void Run(int frames = 10_000)
    {
        using var host = FrameScene.Build();
        host.RunFrames(300);
        var times = new double[frames];
        var sw = new Stopwatch();
        // Read after the array and stopwatch exist, so neither is counted. The counter covers this
        // thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"engine frames: {frames} frames, {FrameScene.SpriteCount} sprites, {FrameScene.UiCount} UI elements, {host.DrawList.Count} draw items");
        // With 10,000 sorted frames the median is entry 5,000, p99 entry 9,900 and the maximum
        // entry 9,999.
        Console.WriteLine($"per frame: median {times[frames / 2]:F3} ms, p99 {times[(int)(frames * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated: {allocated} bytes in {frames} frames ({(double)allocated / frames:F2} bytes per frame)");
    }
}
