/*
 * Runs the MIDI driver on a real named pipe, from raw bytes to the methods called on a scene
 * object. A reader thread takes the bytes in and may offer each note to the Arrival callback at
 * once; Pump, called on the test's thread as a frame would, then delivers the waiting messages to
 * the receiver by object and method name. The tests cover parsing and reconnecting, playing before
 * a frame, the limit on waiting messages, and stopping while no writer is there. On systems other
 * than Linux they return at once.
 */
using QVPlay.Desktop.Midi;
using QVPlay.Engine;

namespace QVPlay.Desktop.Tests.Midi;

public sealed class MidiReceiverProbe : Behaviour
{
    public readonly List<string> On = new(), Off = new();
    /// <summary>
    /// Kept in step with On: entry i tells whether the note in On[i] had already been played when
    /// it was delivered.
    /// </summary>
    public readonly List<bool> OnSounded = new();

    public void MidiMessageNoteOn(string midi)
    {
        On.Add(midi);
        // Has to be read inside the call, since the flag belongs to the message being delivered
        // and is false again after the pump.
        OnSounded.Add(Host.Input.MessageSounded);
    }

    public void MidiMessageNoteOff(string midi) => Off.Add(midi);
}

public class MidiPipeTests
{
    [Fact]
    public void Bytes_written_to_a_pipe_reach_the_receiver_by_name_and_a_new_writer_is_picked_up()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Fifo.Make();
        try
        {
            using var host = TestHosts.Headless();
            var receiver = host.Engine.CreateObject("GamePlay").AddBehaviour<MidiReceiverProbe>();
            using var driver = MidiDriver.Start(new FixedMidiPort(fifo), host.Engine.Log, "GamePlay", "MidiMessageNoteOn", "MidiMessageNoteOff", "MidiMessageGuitar")!;
            var seen = new List<MidiMessage>();

            using (var w = new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
                // Five bytes, two messages: 62, 0 has no status byte of its own and reuses 0x90
                // (running status). A note-on with velocity 0 counts as a release.
                w.Write(new byte[] { 0x90, 60, 100, 62, 0 });
                w.Flush();
                // The reader works on its own thread, so one pump may come too early; pumping
                // repeats until both messages have been seen.
                Assert.True(Fifo.Until(() => { driver.Pump(host.Engine, seen.Add); return seen.Count == 2; }));
            }
            // The writer left; a second one is read after the port reopens (give the reader a moment to get there,
            // or the new writer could meet the old, closing reader end).
            Thread.Sleep(200);
            using (var w = new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
                w.Write(new byte[] { 0x80, 64, 0 });
                w.Flush();
                Assert.True(Fifo.Until(() => { driver.Pump(host.Engine, seen.Add); return seen.Count == 3; }));
            }

            Assert.Equal(new[] { "0|144|60|100" }, receiver.On);
            // The release made from velocity 0 reaches the note-off method with its status still
            // 144 (0x90), while the real note-off carries 128 (0x80).
            Assert.Equal(new[] { "0|144|62|0", "0|128|64|0" }, receiver.Off);
            Assert.True(seen[0].ArrivedAt > 0);
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    [Fact]
    public void A_note_is_played_on_its_reader_thread_before_any_frame_and_its_receiver_is_told()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Fifo.Make();
        try
        {
            using var host = TestHosts.Headless();
            var receiver = host.Engine.CreateObject("GamePlay").AddBehaviour<MidiReceiverProbe>();
            using var driver = MidiDriver.Start(new FixedMidiPort(fifo), host.Engine.Log, "GamePlay", "MidiMessageNoteOn", "MidiMessageNoteOff", "MidiMessageGuitar")!;
            var main = Environment.CurrentManagedThreadId;
            // Filled on the reader thread and read on the test's thread, hence a concurrent queue.
            var played = new System.Collections.Concurrent.ConcurrentQueue<(byte note, bool elsewhere)>();
            // the instrument takes the first note only
            driver.Arrival = m =>
            {
                played.Enqueue((m.Note, Environment.CurrentManagedThreadId != main));
                // The answer is remembered with the message: true for 60 and false for 62 come out
                // as MessageSounded when Pump delivers them.
                return m.Note == 60;
            };
            using (var w = new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
                w.Write(new byte[] { 0x90, 60, 100, 0x90, 62, 90 });
                w.Flush();
                // Waits without pumping; a pump here would hide a driver that plays notes only
                // when a frame runs.
                Assert.True(Fifo.Until(() => played.Count == 2), "the notes never reached the instrument without a frame");
            }
            Assert.Equal(new[] { ((byte)60, true), ((byte)62, true) }, played);
            // Playing a note does not tell the receiver: that waits for Pump, which keeps scene
            // code on the pumping thread.
            Assert.Empty(receiver.On);

            driver.Pump(host.Engine);
            Assert.Equal(new[] { "0|144|60|100", "0|144|62|90" }, receiver.On);
            Assert.Equal(new[] { true, false }, receiver.OnSounded);
            Assert.False(host.Engine.Input.MessageSounded);
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    [Fact]
    public void A_flood_of_notes_keeps_a_bounded_queue_and_the_drops_are_counted()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Fifo.Make();
        try
        {
            using var host = TestHosts.Headless();
            var receiver = host.Engine.CreateObject("GamePlay").AddBehaviour<MidiReceiverProbe>();
            var warnings = new List<string>();
            // Warnings can be logged from the reader thread, so the list is locked here and where
            // it is checked.
            host.Engine.Log.Sink = (level, line) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); };
            using var driver = MidiDriver.Start(new FixedMidiPort(fifo), host.Engine.Log, "GamePlay", "MidiMessageNoteOn", "MidiMessageNoteOff", "MidiMessageGuitar")!;
            const int Notes = 10_000;
            using (var w = new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
                // no frame runs while they come
                for (var i = 0; i < Notes; i++) w.Write(new byte[] { 0x90, (byte)(36 + i % 48), 100 });
                w.Flush();
                // Waits for the exact count before any pump, because a pump would make room in the
                // queue and fewer notes would be dropped. The notes run from 36 to 83 and start
                // over, so they stay valid data bytes.
                Assert.True(Fifo.Until(() => driver.Dropped == Notes - MidiDriver.MaxWaiting), $"{driver.Dropped} dropped");
            }

            driver.Pump(host.Engine);
            // What was waiting is delivered in a single pump, up to the full limit.
            Assert.Equal(MidiDriver.MaxWaiting, receiver.On.Count);
            driver.Pump(host.Engine);
            lock (warnings)
            {
                // Thousands of drops lead to two warnings, not one for each note, and the second
                // gives the total.
                Assert.Equal(2, warnings.Count);
                Assert.Contains($"{Notes - MidiDriver.MaxWaiting} messages dropped in all", warnings[1]);
            }
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    [Fact]
    public async Task A_driver_waiting_for_a_writer_stops_cleanly()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Fifo.Make();
        try
        {
            var log = new Log { Sink = null };
            var driver = MidiDriver.Start(new FixedMidiPort(fifo), log, "GamePlay", "a", "b", "c")!;
            Thread.Sleep(100); // let the reader reach its blocking open
            driver.Dispose();

            // With the reader gone nobody holds the pipe's other end, so opening it for writing waits.
            var writer = Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write).Dispose());
            // WhenAny returns the task that ends first. If the reader were still in its open, the
            // writer would get through at once; getting the delay instead shows that nobody reads
            // the pipe after Dispose.
            Assert.NotSame(writer, await Task.WhenAny(writer, Task.Delay(300)));
            new FileStream(fifo, FileMode.Open, FileAccess.Read).Dispose(); // release the waiting writer
            // Awaiting the writer also brings out an exception from its task, and the limit keeps
            // a stuck open from hanging the run.
            await writer.WaitAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            File.Delete(fifo);
        }
    }
}
