/*
 * Checks MIDI output on two levels: choosing, losing and reopening a port against an in-memory
 * source, then the raw port against an ordinary file. The fake shares one Plugged switch and one
 * byte list between the source and its sinks, so the test can pull the device away while a sink is
 * open and still compare what was sent before and after.
 */
using QVPlay.Desktop.Midi;
using QVPlay.Engine;

namespace QVPlay.Desktop.Tests.Midi;

public class MidiOutputsTests
{
    /// <summary>Output ports that keep what is written to them and can be unplugged.</summary>
    sealed class FakeOutputs : IMidiOutputSource
    {
        public readonly List<byte> Sent = [];
        /// <summary>
        /// Volatile so that a change made by the test is seen by code reading it on another thread.
        /// </summary>
        public volatile bool Plugged = true;

        public IReadOnlyList<MidiPort> List() => Plugged ? [new MidiPort("fake:0", "Lit Keys"), new MidiPort("fake:1", "Other")] : [new MidiPort("fake:1", "Other")];

        /// <summary>
        /// Failing with an IOException while unplugged is what makes an early attempt to reopen the
        /// port fail, as with a real device.
        /// </summary>
        public IMidiSink Open(MidiPort port) => port.Name == "Lit Keys" && Plugged ? new Sink(this) : throw new IOException("no such device");

        sealed class Sink(FakeOutputs owner) : IMidiSink
        {
            public void Write(byte status, byte data1, byte data2)
            {
                // An open sink starts failing as soon as the switch is off, so the loss shows at
                // the next Send and not before.
                if (!owner.Plugged) throw new IOException("device gone");
                lock (owner.Sent) owner.Sent.AddRange([status, data1, data2]);
            }

            public void Dispose() { }
        }
    }

    [Fact]
    public void The_chosen_output_gets_the_bytes_and_is_opened_again_when_it_comes_back()
    {
        var fake = new FakeOutputs();
        using var outputs = new MidiOutputs(fake, new Log { Sink = null }, chosen: null);
        Assert.Equal(["Lit Keys", "Other"], outputs.Outputs);
        outputs.Send(0x90, 60, 80);
        Assert.Empty(fake.Sent); // none chosen: nothing goes out
        outputs.ChooseOutput("Lit Keys");
        Assert.True(outputs.Ready);
        outputs.Send(0x90, 60, 80);
        outputs.Send(0x80, 60, 0);
        Assert.Equal([0x90, 60, 80, 0x80, 60, 0], fake.Sent);

        fake.Plugged = false;
        outputs.Send(0x90, 62, 80);
        Assert.False(outputs.Ready);
        fake.Plugged = true;
        // Nothing is chosen again here: the outputs must find the returned port on their own,
        // within ten seconds.
        Assert.True(SpinWait.SpinUntil(() => outputs.Ready, TimeSpan.FromSeconds(10)), "never opened again");
        outputs.Send(0x90, 64, 80);
        // Note 62, sent while the device was gone, is missing: it is neither kept nor sent later.
        Assert.Equal([0x90, 60, 80, 0x80, 60, 0, 0x90, 64, 80], fake.Sent);
        outputs.ChooseOutput(null);
        Assert.False(outputs.Ready);
    }

    [Fact]
    public void A_raw_midi_output_is_a_file_the_bytes_are_written_to()
    {
        var path = Path.Combine(Path.GetTempPath(), $"qvplay-midi-out-{Environment.ProcessId}-{Guid.NewGuid():N}");
        File.WriteAllBytes(path, []);
        try
        {
            // The inner block disposes the outputs before the file is read, so the comparison sees
            // what was written by the time they closed.
            using (var outputs = new MidiOutputs(new RawMidiOutputs(new FixedMidiPort(path)), new Log { Sink = null }, Path.GetFileName(path)))
            {
                Assert.True(outputs.Ready);
                outputs.Send(0x99, 38, 100);
            }
            Assert.Equal([0x99, 38, 100], File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
