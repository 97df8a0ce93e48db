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
    [InlineData("a dropout right after a shrink: that buffer stays for good",
        "d0 p100+ d150 p5000-", 6, 6)]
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
    [Fact]
    public void Every_dropout_on_the_device_path_is_counted_and_logged_and_the_queue_shrinks_back()
    {
        var log = new Log { Sink = null };
        OpenAlConfig.UseShortPeriods(log);
        using var output = OpenAlOutput.TryOpen(log, quietBeforeShrink: TimeSpan.FromMilliseconds(300));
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
        Thread.Sleep(200);
        var before = output.Dropouts;
        var longest = 0;
        for (var i = 0; i < 3; i++)
        {
            Volatile.Write(ref stalls, 1);
            for (var wait = Stopwatch.StartNew(); wait.ElapsedMilliseconds < 100; Thread.Sleep(5)) longest = Math.Max(longest, output.BufferCount);
        }
        Assert.True(output.Dropouts >= before + 3, $"{output.Dropouts - before} dropouts for 3 stalls");
        Assert.True(longest > normal, "the queue did not grow");

        var clock = Stopwatch.StartNew();
        var back = false;
        while (!back && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
            back = output.BufferCount == output.NormalBufferCount;
        }
        Assert.True(back, $"the queue stayed at {output.BufferCount} buffers");
        // A busy machine may add dropouts of its own, one of them right after a shrink; without those the cushion is the first one.
        if (output.Dropouts == before + 3) Assert.Equal(normal, output.NormalBufferCount);
        output.Dispose(); // no dropout may come between the count and the lines
        var lines = log.Recent.Count(l => l.Contains("audio: output underrun", StringComparison.Ordinal));
        Assert.Equal(output.Dropouts, lines);
        Assert.Contains(log.Recent, l => l.Contains($"underrun {output.Dropouts};", StringComparison.Ordinal));
        Assert.Contains(log.Recent, l => l.Contains("audio: queue back to", StringComparison.Ordinal));
    }
}
