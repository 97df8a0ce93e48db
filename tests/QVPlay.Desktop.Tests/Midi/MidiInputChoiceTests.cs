/*
 * Checks which of two MIDI inputs the driver listens to, with two named pipes as keyboards and the
 * test's open writers as their plugs. Notes are written to either pipe, the reader threads take
 * them in, and Pump on the test's thread hands over those the current choice lets through. The
 * choice is by port name and outlives an unplugging: while the chosen port is gone the other one
 * is heard, and once it returns it is heard alone again.
 */
using QVPlay.Desktop.Midi;
using QVPlay.Engine;

namespace QVPlay.Desktop.Tests.Midi;

public class MidiInputChoiceTests
{
    sealed class TwoPorts(string a, string b) : IMidiPortSource
    {
        readonly MidiPort[] _ports = [new(a, "Keys A"), new(b, "Keys B")];
        public IReadOnlyList<MidiPort> List() => _ports;
    }

    [Fact]
    public void Notes_come_from_the_chosen_input_only_and_from_every_input_while_it_is_unplugged()
    {
        if (!OperatingSystem.IsLinux()) return;
        var a = Fifo.Make();
        var b = Fifo.Make();
        // Declared outside the try because it is closed and reopened midway, and the finally block
        // must close whichever writer is open.
        var writerA = (FileStream?)null;
        try
        {
            using var headless = TestHosts.Headless(log: new Log { Sink = null });
            using var driver = MidiDriver.Start(new TwoPorts(a, b), headless.Engine.Log, "Nobody", "On", "Off", "Other")!;
            var heard = new List<int>();
            writerA = new FileStream(a, FileMode.Open, FileAccess.Write);
            using var writerB = new FileStream(b, FileMode.Open, FileAccess.Write);
            Assert.True(Fifo.Until(() => driver.ConnectedDevices.Count == 2), "both inputs never connected");
            driver.ChooseInput("Keys A");
            driver.Pump(headless.Engine);
            // Both play a note; only A's is delivered.
            void Play(FileStream writer, int note)
            {
                // The count is taken before writing, and the wait ends once the driver has read
                // more. The next Pump therefore finds the note already read, and a note missing
                // from heard was held back, not late.
                var read = driver.MessagesRead;
                writer.Write([0x90, (byte)note, 100]);
                writer.Flush();
                Assert.True(Fifo.Until(() => driver.MessagesRead > read), $"note {note} never arrived");
            }
            Play(writerB, 61);
            Play(writerA, 60);
            driver.Pump(headless.Engine, m => heard.Add(m.Note));
            Assert.Equal([60], heard);

            // A is unplugged: B plays meanwhile.
            writerA.Dispose();
            writerA = null;
            // Pumps on each try, so the driver can take in the change on this thread before
            // ChosenMissing is read.
            Assert.True(Fifo.Until(() => { driver.Pump(headless.Engine); return driver.ChosenMissing; }), "the unplugging was never seen");
            Play(writerB, 62);
            driver.Pump(headless.Engine, m => heard.Add(m.Note));
            Assert.Equal([60, 62], heard);

            // A is back and takes over again.
            writerA = new FileStream(a, FileMode.Open, FileAccess.Write);
            Assert.True(Fifo.Until(() => { driver.Pump(headless.Engine); return !driver.ChosenMissing; }), "the replug was never seen");
            Play(writerB, 63);
            Play(writerA, 64);
            driver.Pump(headless.Engine, m => heard.Add(m.Note));
            // 63 was read before 64, yet only 64 is heard, because Keys A is connected again.
            Assert.Equal([60, 62, 64], heard);

            // Every input again.
            driver.ChooseInput(null);
            Play(writerB, 65);
            driver.Pump(headless.Engine, m => heard.Add(m.Note));
            Assert.Equal([60, 62, 64, 65], heard);
        }
        finally
        {
            writerA?.Dispose();
            File.Delete(a);
            File.Delete(b);
        }
    }
}
