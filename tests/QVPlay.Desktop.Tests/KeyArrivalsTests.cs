using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

public class KeyArrivalsTests
{
    // The window asks every frame while there is no key reader (not X11) or no instrument (none installed yet).
    [Fact]
    public void Asking_every_frame_while_the_reader_or_the_instrument_is_missing_allocates_nothing()
    {
        using var headless = TestHosts.Headless();
        var engine = headless.Engine;
        var probe = AllocationProbe.Start();
        for (var i = 0; i < 100; i++) Assert.False(KeyArrivals.TryConnect(null, engine));
        Assert.Equal(0, probe.Bytes);

        InstrumentSound.Install(engine, null, inBackground: false);
        probe = AllocationProbe.Start();
        for (var i = 0; i < 100; i++) Assert.False(KeyArrivals.TryConnect(null, engine));
        Assert.Equal(0, probe.Bytes);
    }
}
