using System.Diagnostics;
using QVPlay.Bench.Desktop;
using QVPlay.Desktop.Platform;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Headless;

namespace QVPlay.Bench.Audio;

/// <summary>
/// Strikes for the press-to-sound run that come as computer keys: the snare's key ("d" on the drum layout) pressed
/// through the X test extension into a plain window of the run's own, whose keys the desktop's X11 key reader reads
/// and plays on the drum kit as the game's does. No frame runs; the host only holds the instrument and its rules.
/// </summary>
sealed class KeyStrikes : IDisposable
{
    readonly HeadlessHost _host = new(log: new Log { Sink = null });
    readonly XTestKeys _keys;
    X11KeyReader? _reader;

    KeyStrikes(XTestKeys keys) => _keys = keys;

    public static KeyStrikes Open()
    {
        var keys = XTestKeys.Open(0x64, out var problem) ?? throw new InvalidOperationException($"no keys to press: {problem}");
        return new KeyStrikes(keys);
    }

    /// <summary>Opens the window and the key reader with the instrument on <paramref name="voice"/>, as the play scene arms it.</summary>
    public void Connect(InstrumentVoice voice)
    {
        var engine = _host.Engine;
        engine.SetService<QVPlay.Engine.Prefs.IPreferences>(new QVPlay.Testing.MemoryPreferences());
        GM.For(engine).app = false;
        var sound = InstrumentSound.Using(engine, voice);
        InstrumentSound.ArmKeys(engine, accepting: true, ComputerKeyboard.LowestOctaveNote, eventsReadAt: 0);
        var window = _keys.CreateFocusedWindow();
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("no DISPLAY (run under xvfb-run -a)");
        _reader = X11KeyReader.TryStart(display, window, out var problem) ?? throw new InvalidOperationException($"no key reader: {problem}");
        _reader.Arrival = (key, down, repeat, at) => !repeat && sound.PlayKeyArrival(key, down, at);
    }

    /// <summary>Presses and releases the key; returns the clock's time when the press was flushed to the server.</summary>
    public double Strike(Stopwatch clock)
    {
        var sent = _keys.Send(press: true).Sent;
        var elapsed = clock.Elapsed.TotalSeconds - (Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency - sent);
        _ = _keys.Send(press: false);
        return elapsed;
    }

    public void Dispose()
    {
        _reader?.Dispose();
        _keys.Dispose();
        _host.Dispose();
    }
}
