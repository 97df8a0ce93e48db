using System.Diagnostics;
using QVPlay.Game;

namespace QVPlay.Bench.Play;

/// <summary>
/// A whole song: every frame of the dense chart from the first note to the end; prints the per-frame median and p99
/// of update plus draw list, the bytes allocated per frame after the first second of play and how many frames allocated.
/// </summary>
public static class PlayRun
{
    public static void Run()
    {
        using var host = PlayScene.Build(out var options);
        var ended = false;
        options.songEnded = _ => ended = true;
        var pm = PM.For(host.Engine)!;
        host.RunUntil(() => pm.gamePlayState == PM.GamePlayState.PLAY, 2000);
        host.RunUntil(() => pm.gamePlay.noteSyncTime >= 1f, 200);
        var times = new List<double>(12_000);
        var sw = new Stopwatch();
        var allocatingFrames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        while (!ended && times.Count < 20_000)
        {
            var frameStart = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (GC.GetAllocatedBytesForCurrentThread() != frameStart) allocatingFrames++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var s = GM.For(host.Engine).playScoreInfo;
        times.Sort();
        Console.WriteLine($"play frames: {times.Count} frames, {PlayScene.NoteCount} notes, speed step 4, {host.DrawList.Count} draw items at the end");
        Console.WriteLine($"per frame: median {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated: {allocated} bytes in {times.Count} frames ({(double)allocated / times.Count:F3} bytes per frame, {allocatingFrames} frames allocated), gen0 collections {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine($"result: perfect={s.i_Perfect} miss={s.i_Miss} score={s.i_Score}");
    }
}
