/*
 * Checks how the MIDI driver rescans its ports, using a fake port source whose list the test can
 * swap and which keeps every input it opens. Starting the driver opens both ports; repeated scans
 * of an unchanged list must then allocate nothing, and a scan after one port goes must dispose
 * that port's input only.
 */
using QVPlay.Desktop.Midi;
using QVPlay.Engine;

namespace QVPlay.Desktop.Tests.Midi;

public class MidiPortScanTests
{
    sealed class Ports : IMidiPortSource
    {
        public MidiPort[] Present = [new("/dev/keys-a", "Keys A"), new("/dev/keys-b", "Keys B")];
        public readonly List<Input> Opened = new();

        /// <summary>
        /// Pairs with the volatile write in the test: the array is replaced whole, so a scan sees
        /// either the old ports or the new ones.
        /// </summary>
        public IReadOnlyList<MidiPort> List() => Volatile.Read(ref Present);

        public IMidiInput Open(MidiPort port, int source, Action<MidiMessage> deliver, Action<string> log, Action connectionChanged)
        {
            var input = new Input(port);
            lock (Opened) Opened.Add(input);
            return input;
        }
    }

    sealed class Input(MidiPort port) : IMidiInput
    {
        public MidiPort Port { get; } = port;
        public bool Connected => !Disposed;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_scan_that_finds_the_same_ports_makes_nothing_and_a_port_gone_is_closed_alone()
    {
        var ports = new Ports();
        using var headless = TestHosts.Headless(log: new Log { Sink = null });
        using var driver = MidiDriver.Start(ports, headless.Engine.Log, "Nobody", "On", "Off", "Other")!;
        Assert.Equal(2, ports.Opened.Count);

        var probe = AllocationProbe.Start();
        for (var i = 0; i < 100; i++) driver.ScanPorts();
        Assert.Equal(0, probe.Bytes);

        Volatile.Write(ref ports.Present, [ports.Present[1]]);
        driver.ScanPorts();
        // Inputs stand in opening order, so Keys A is disposed and Keys B is not.
        Assert.Equal([true, false], ports.Opened.Select(p => p.Disposed));
        Assert.Equal(["Keys B"], driver.ConnectedDevices);
        Assert.Equal(2, ports.Opened.Count);
    }
}
