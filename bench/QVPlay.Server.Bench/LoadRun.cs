/*
 * Measures how an endpoint performs by keeping a fixed number of workers busy for a set time.
 * RunAsync sends the workers round twice, first for the warm-up with nothing recorded, then for
 * the timed run, and turns the recorded ticks into percentiles. RunWorkersAsync is the loop behind
 * both passes, and PrintTable lays the results side by side.
 */
using System.Diagnostics;

namespace QVPlay.Server.Bench;

/// <summary>Closed-loop load: N workers each send a request, wait for the answer, and send the next.</summary>
public static class LoadRun
{
    public sealed record Result(string Name, long Requests, long Failures, double Seconds, double P50Ms, double P99Ms,
        double P999Ms, double MaxMs)
    {
        public double PerSecond => Requests / Seconds;
    }

    public static async Task<Result> RunAsync(string name, int workers, TimeSpan warmUp, TimeSpan duration,
        Func<int, long, Task<bool>> request)
    {
        await RunWorkersAsync(workers, warmUp, request, null);
        var latencies = new List<long>[workers];
        for (var i = 0; i < workers; i++) latencies[i] = new List<long>(1 << 16);
        var clock = Stopwatch.StartNew();
        var failures = await RunWorkersAsync(workers, duration, request, latencies);
        var seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // The ticks are sorted ascending, so p picks an index: of 1000 values, 0.50 picks index
        // 500. Percentile(1) would land one past the end and is clamped to the largest value; a
        // run without requests gives 0.
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new Result(name, all.Length, failures, seconds, Percentile(0.50), Percentile(0.99), Percentile(0.999), Percentile(1));
    }

    public static void PrintTable(IEnumerable<Result> results)
    {
        Console.WriteLine($"{"endpoint",-36} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"p99.9 ms",9} {"max ms",8} {"failed",7}");
        foreach (var r in results)
            Console.WriteLine($"{r.Name,-36} {r.PerSecond,10:F0} {r.P50Ms,8:F2} {r.P99Ms,8:F2} {r.P999Ms,9:F2} {r.MaxMs,8:F2} {r.Failures,7}");
    }

    private static async Task<long> RunWorkersAsync(int workers, TimeSpan duration, Func<int, long, Task<bool>> request,
        List<long>[]? latencies)
    {
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        long failures = 0;
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            for (long n = 0; Stopwatch.GetTimestamp() < end; n++)
            {
                var start = Stopwatch.GetTimestamp();
                var ok = await request(worker, n);
                // A worker appends only to its own list, so no lock is needed, while the shared
                // failure count needs Interlocked. A failed answer's time is recorded too.
                latencies?[worker].Add(Stopwatch.GetTimestamp() - start);
                if (!ok) Interlocked.Increment(ref failures);
            }
        })));
        return failures;
    }
}
