using System.Diagnostics;
using QVPlay.Desktop.Audio;
using QVPlay.Engine;

namespace QVPlay.Desktop.Tests.Audio;

public class OutputQueuePolicyTests
{
    // Each step: at a time, a dropout ("d") or a buffer that has played ("p", true when it leaves the queue);
    // then the buffers wanted and the cushion.
    [Theory]
    [InlineData("burst then quiet: one buffer goes per quiet spell, back to the cushion",
        "d0 d10 p50- p110+ p150- p210+ p400-", 5, 5)]
    [InlineData("a dropout right after a shrink: that buffer stays for a while, then the cushion comes back down",
        "d0 p100+ d150 p300- p449- p450+", 5, 5)]
    [InlineData("a lowered cushion proved too small again: it waits twice as long before the next try",
        "d0 p100+ d150 p450+ d460 p1059- p1060+", 5, 5)]
    [InlineData("a dropout long after the shrink is a new pause, not a proof",
        "d0 p100+ d300 p400+", 5, 5)]
    [InlineData("the queue never passes its limit", "d0 d1 d2 d3 d4", 7, 5)]
    public void The_queue_grows_for_a_dropout_and_shrinks_back_after_quiet_play(string why, string steps, int target, int normal)
    {
        var policy = new OutputQueuePolicy(normal: 5, max: 7, quietTicks: 100);
        var dropouts = 0;
        foreach (var step in steps.Split(' '))
        {
            var at = long.Parse(step[1..].TrimEnd('+', '-'), System.Globalization.CultureInfo.InvariantCulture);
            if (step[0] == 'd')
            {
                policy.Dropout(at);
                dropouts++;
            }
            else Assert.True(policy.ShrinkNow(at) == step.EndsWith('+'), $"{why}: {step}");
        }
        Assert.Equal((target, normal, dropouts), (policy.Target, policy.Normal, policy.Dropouts));
    }
}

[Collection(nameof(OpenAlDevice))]
public class OutputQueueTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void Every_dropout_on_the_device_path_is_counted_and_logged_and_the_queue_shrinks_back()
    {
        var log = new Log { Sink = null };
        OpenAlConfig.UseShortPeriods(log);
        // The queue's decisions read a clock the test moves, so only the test decides when a quiet spell has passed.
        const long quiet = 1000;
        long now = 0;
        using var output = OpenAlOutput.TryOpen(log, quietBeforeShrink: TimeSpan.FromTicks(quiet * TimeSpan.TicksPerSecond / Stopwatch.Frequency),
            policyTicks: () => Volatile.Read(ref now));
        Assert.NotNull(output);
        var normal = output.BufferCount;
        var stalls = 0;
        // The mix stalls as a collection pause would: far longer than the queue holds.
        output.Start(mix =>
        {
            mix.Clear();
            if (Volatile.Read(ref stalls) <= 0) return;
            Interlocked.Decrement(ref stalls);
            Thread.Sleep(40);
        });
        Assert.True(Until(() => output.AudibleFrame > 0), "the device never started");
        for (var i = 0; i < 3; i++)
        {
            var seen = output.Dropouts;
            // a stall while the device catches up may be bridged: stall again until one is not
            Assert.True(Until(() =>
            {
                if (output.Dropouts > seen) return true;
                Interlocked.CompareExchange(ref stalls, 1, 0);
                return false;
            }), $"no dropout for stall {i + 1}");
        }
        // nothing shrinks while the clock stands, so every dropout so far is still in the queue
        Assert.True(output.BufferCount >= normal + 3, $"{output.BufferCount} buffers after 3 dropouts from {normal}");

        // Each step of the clock allows one buffer to go; a dropout of the busy machine's own may come between.
        Assert.True(Until(() =>
        {
            Interlocked.Add(ref now, quiet + 1);
            return output.BufferCount == output.NormalBufferCount;
        }), $"the queue stayed at {output.BufferCount} buffers");
        output.Dispose(); // no dropout may come between the count and the lines
        var lines = log.Recent.Count(l => l.Contains("audio: output underrun", StringComparison.Ordinal));
        Assert.Equal(output.Dropouts, lines);
        Assert.Contains(log.Recent, l => l.Contains($"underrun {output.Dropouts};", StringComparison.Ordinal));
        // back by shrinking, unless a dropout right after a shrink proved the smaller queue too small
        if (output.NormalBufferCount == normal) Assert.Contains(log.Recent, l => l.Contains($"audio: queue back to {normal} ", StringComparison.Ordinal));
        else Assert.Contains(log.Recent, l => l.Contains("kept from now on", StringComparison.Ordinal));
    }

    static bool Until(Func<bool> done)
    {
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < Patience; Thread.Sleep(5))
            if (done()) return true;
        return false;
    }
}
