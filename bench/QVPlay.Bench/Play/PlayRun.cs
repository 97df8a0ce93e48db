using System.Diagnostics;

namespace QVPlay.Bench.Play;

/// <summary>
/// A whole song: every frame of the dense chart from the first note to the end; prints the per-frame median and p99
/// of update plus draw list, the bytes allocated per frame after the first second of play and how many frames allocated.
/// </summary>
public static class PlayRun
{
    /// <param name="cold">Skips compiling the game's code ahead, as the window does while a song loads.</param>
    public static void Run(bool cold = false)
    {
        if (!cold) QVPlay.Engine.Platform.CodeWarmUp.Run([typeof(QVPlay.Engine.EngineHost).Assembly, typeof(GameSession).Assembly]);
        using var host = PlayScene.Build(out var options);
        var ended = false;
        options.songEnded = _ => ended = true;
        var pm = PM.For(host.Engine)!;
        host.RunUntil(() => pm.gamePlayState == PM.GamePlayState.PLAY, 2000);
        // the first notes judged: the longest frame of the first second of play and the compiling in it
        var (firstLongest, firstCompiling) = (0.0, 0.0);
        var watch = new Stopwatch();
        while (pm.gamePlay.noteSyncTime < 1f && watch.Elapsed.TotalSeconds < 60)
        {
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            watch.Restart();
            host.Frame();
            var took = watch.Elapsed.TotalMilliseconds;
            if (took > firstLongest) (firstLongest, firstCompiling) = (took, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds);
        }
        var times = new List<double>(12_000);
        var sw = new Stopwatch();
        var allocatingFrames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var (longest, longestCompiling, compilingFrames) = (0.0, 0.0, 0);
        while (!ended && times.Count < 20_000)
        {
            var frameStart = GC.GetAllocatedBytesForCurrentThread();
            var jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            sw.Restart();
            host.Frame();
            var took = sw.Elapsed.TotalMilliseconds;
            times.Add(took);
            if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != jit) compilingFrames++;
            if (took > longest) (longest, longestCompiling) = (took, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds);
            if (GC.GetAllocatedBytesForCurrentThread() != frameStart) allocatingFrames++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var s = GM.For(host.Engine).playScoreInfo;
        times.Sort();
        Console.WriteLine($"play frames: {times.Count} frames, {PlayScene.NoteCount} notes, speed step 4, {host.DrawList.Count} draw items at the end");
        Console.WriteLine($"first second of play{(cold ? " (no code compiled ahead)" : "")}: longest frame {firstLongest:F2} ms, {firstCompiling:F2} ms of it compiling code on first use");
        Console.WriteLine($"whole song: longest frame {longest:F2} ms ({longestCompiling:F2} ms of it compiling), {compilingFrames} frames compiled code on first use");
        Console.WriteLine($"per frame: median {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"allocated: {allocated} bytes in {times.Count} frames ({(double)allocated / times.Count:F3} bytes per frame, {allocatingFrames} frames allocated), gen0 collections {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine($"result: perfect={s.i_Perfect} miss={s.i_Miss} score={s.i_Score}");
    }
}
