using BenchmarkDotNet.Attributes;
using QVPlay.Engine.Headless;

namespace QVPlay.Bench.Play;

/// <summary>One frame of the dense chart in play (update and draw list); the song starts over when it ends.</summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    HeadlessHost _host = null!;
    PM _pm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = PlayScene.Build(out _);
        _pm = PM.For(_host.Engine)!;
        _host.RunUntil(() => _pm.gamePlayState == PM.GamePlayState.PLAY, 2000);
        _host.RunUntil(() => _pm.gamePlay.noteSyncTime >= 10f, 2000);
    }

    [Benchmark]
    public void Frame()
    {
        if (_pm.gamePlay.noteSyncTime > PlayScene.Length - 10f) _pm.gamePlay.SetGamePlayTime(10f);
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
