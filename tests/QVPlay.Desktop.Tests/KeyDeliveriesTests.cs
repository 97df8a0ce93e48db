using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

public class KeyDeliveriesTests
{
    [Fact]
    public void The_window_takes_the_readers_moment_and_an_event_the_window_read_first_stays_the_windows()
    {
        var deliveries = new KeyDeliveries();
        var played = new List<uint>();
        bool Play(uint code, double _)
        {
            played.Add(code);
            return true;
        }

        // Key 38 pressed at server time 1000 ms, read by the reader at 1.0002 s; the window reads it at 1.030 s.
        Assert.Equal(1.0002, deliveries.Arrived(true, 38, 1000, 1.0002, 38u, Play));
        Assert.Equal((1.0002, true), deliveries.Take(true, 38, 1000, now: 1.030));
        // The same key and time as a release is another event.
        Assert.Equal((1.0103, false), deliveries.Take(false, 38, 1010, now: 1.0103));

        // Key 39: the window read it before the reader (a reader the system woke late). Its frame plays it; the
        // reader then leaves it, and the window's stamp is bounded by the event's server time.
        var (at, sounded) = deliveries.Take(true, 39, 1020, now: 1.050);
        Assert.Equal(1.0207, at, 6);
        Assert.False(sounded);
        _ = deliveries.Arrived(true, 39, 1020, 1.051, 39u, Play);
        Assert.Equal([38u], played);
    }

    [Theory]
    // server ms, read at (s), stamp (s): the first read teaches the clocks' offset (0.2 ms here)
    [InlineData(new[] { 1000d, 2000d, 3000d }, new[] { 1.0002, 2.0003, 3.0150 }, new[] { 1.0002, 2.0003, 3.00072 })]
    // a prompt read later teaches a smaller offset
    [InlineData(new[] { 1000d, 2000d, 3000d }, new[] { 1.0040, 2.0001, 3.0100 }, new[] { 1.0040, 2.0001, 3.00061 })]
    // a jump of the server's clock (restart, wrap) is learnt afresh instead of pulling stamps back by it
    [InlineData(new[] { 1000d, 2000d, 5d }, new[] { 1.0002, 2.0002, 3.0002 }, new[] { 1.0002, 2.0002, 3.0002 })]
    public void A_late_read_is_taken_back_to_the_middle_of_its_server_millisecond(double[] serverMs, double[] readAt, double[] stamps)
    {
        var map = new ServerTimeMap();
        for (var i = 0; i < serverMs.Length; i++)
            Assert.Equal(stamps[i], map.Stamp((ulong)serverMs[i], readAt[i]), 6);
    }
}
