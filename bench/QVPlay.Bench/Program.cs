using BenchmarkDotNet.Running;
using QVPlay.Bench.Engine;

// Whole-program runs by name; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "engine-frames")
{
    FrameRun.Run(args.Length > 1 ? int.Parse(args[1]) : 10_000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
