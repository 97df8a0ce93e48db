using BenchmarkDotNet.Attributes;
using QVPlay.Engine.Headless;

namespace QVPlay.Bench.Engine;

/// <summary>One frame of the busy scene (update and draw list), in steady state.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = FrameScene.Build();
        _host.RunFrames(120); // warm: pools and lists reach their size
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
