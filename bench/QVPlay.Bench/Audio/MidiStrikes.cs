using System.Diagnostics;
using QVPlay.Desktop.Midi;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Headless;

namespace QVPlay.Bench.Audio;

/// <summary>
/// Strikes for the press-to-sound run that come as MIDI bytes: a named pipe the desktop MIDI driver reads, its
/// arrival hook playing each note on the drum kit as the game's does. No frame runs; the host only holds the
/// instrument and its rules.
/// </summary>
sealed class MidiStrikes : IDisposable
{
    readonly string _fifo;
    readonly HeadlessHost _host = new(log: new Log { Sink = null });
    MidiDriver? _driver;
    FileStream? _writer;
    readonly byte[] _bytes = new byte[3];

    MidiStrikes(string fifo) => _fifo = fifo;

    public static MidiStrikes Open(string folder)
    {
        var fifo = Path.Combine(folder, "midi.fifo");
        using var p = Process.Start(new ProcessStartInfo("mkfifo", fifo) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
        return new MidiStrikes(fifo);
    }

    /// <summary>Starts the driver with the instrument on <paramref name="voice"/>, as the play scene arms it.</summary>
    public void Connect(InstrumentVoice voice, Log log)
    {
        var engine = _host.Engine;
        engine.SetService<QVPlay.Engine.Prefs.IPreferences>(new QVPlay.Testing.MemoryPreferences());
        GM.For(engine).app = false;
        var sound = InstrumentSound.Using(engine, voice);
        InstrumentSound.ArmLive(engine, accepting: true);
        _driver = MidiDriver.Start(new FixedMidiPort(_fifo), log, MidiSetup.Receiver, MidiSetup.NoteOnOperation, MidiSetup.NoteOffOperation, MidiSetup.OtherOperation)
            ?? throw new InvalidOperationException("MIDI did not start");
        _driver.Arrival = MidiSetup.PlayOnArrival(sound);
        _writer = new FileStream(_fifo, FileMode.Open, FileAccess.Write);
    }

    /// <summary>Writes a note-on; returns the clock's time when the bytes were in the pipe.</summary>
    public double Strike(Stopwatch clock, int note, int velocity)
    {
        var writer = _writer ?? throw new InvalidOperationException("not connected");
        (_bytes[0], _bytes[1], _bytes[2]) = (0x99, (byte)note, (byte)velocity);
        writer.Write(_bytes);
        writer.Flush();
        return clock.Elapsed.TotalSeconds;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _driver?.Dispose();
        _host.Dispose();
    }
}
