using System.Globalization;
using System.Numerics;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;

namespace QVPlay.Testing;

/// <summary>
/// Timed keyboard, mouse, text and MIDI input fed through the real input path: keys, mouse and text go through the
/// headless host's scripted input (as the window's would), MIDI notes are delivered between frames to the scene's
/// receiver as the desktop MIDI driver delivers them. Each event goes in just before the first frame that starts at
/// or after its time, so times are kept to within one frame.
/// </summary>
public sealed class InputReplay
{
    readonly List<(double Time, int Order, Action<HeadlessHost> Feed, string What)> _events = new();

    public int Count => _events.Count;

    InputReplay Add(double time, Action<HeadlessHost> feed, string what)
    {
        _events.Add((time, _events.Count, feed, what));
        return this;
    }

    public InputReplay KeyDown(double time, Key key) => Add(time, h => h.KeyDown(key), $"{key} down");
    public InputReplay KeyUp(double time, Key key) => Add(time, h => h.KeyUp(key), $"{key} up");

    /// <summary>A key held for <paramref name="hold"/> seconds (at least one frame).</summary>
    public InputReplay Key(double time, Key key, double hold = 0.05) => KeyDown(time, key).KeyUp(time + hold, key);

    public InputReplay Text(double time, string text) =>
        Add(time, h => { foreach (var c in text) h.Input.QueueText(c); }, $"text '{text}'");

    /// <summary>Mouse events in window pixels.</summary>
    public InputReplay MouseMove(double time, Vector2 px) => Add(time, h => h.MouseMove(px), $"mouse to {px}");
    public InputReplay MouseDown(double time, Vector2 px) => Add(time, h => h.MouseDown(px), $"mouse down at {px}");
    public InputReplay MouseUp(double time, Vector2 px) => Add(time, h => h.MouseUp(px), $"mouse up at {px}");

    /// <summary>A click: pressed at <paramref name="time"/>, released <paramref name="hold"/> seconds later.</summary>
    public InputReplay Click(double time, Vector2 px, double hold = 0.05) => MouseDown(time, px).MouseUp(time + hold, px);

    public InputReplay MidiNoteOn(double time, int note, int velocity = 100, int source = 0) =>
        Add(time, h => SendMidi(h, nameof(MIDIInput.MidiMessageNoteOn), source, 0x90, note, velocity), $"MIDI note {note} on");

    public InputReplay MidiNoteOff(double time, int note, int source = 0) =>
        Add(time, h => SendMidi(h, nameof(MIDIInput.MidiMessageNoteOff), source, 0x80, note, 0), $"MIDI note {note} off");

    /// <summary>A MIDI note held for <paramref name="hold"/> seconds.</summary>
    public InputReplay MidiNote(double time, int note, double hold = 0.1, int velocity = 100) =>
        MidiNoteOn(time, note, velocity).MidiNoteOff(time + hold, note);

    /// <summary>
    /// Runs frames on <paramref name="host"/> until every event went in, then one more frame so the last is seen.
    /// Times count from now on the host's clock, or on <paramref name="clock"/> when given (a song's time, say).
    /// </summary>
    public void Run(HeadlessHost host, Func<double>? clock = null, int? maxFrames = null)
    {
        var pending = _events.OrderBy(e => e.Time).ThenBy(e => e.Order).ToList();
        if (pending.Count == 0) return;
        var start = host.Clock;
        Func<double> now = clock ?? (() => host.Clock - start);
        var limit = maxFrames ?? (int)(Math.Max(0, pending[^1].Time) / host.FrameTime) + 600;
        var next = 0;
        for (var frame = 0; ; frame++)
        {
            // The frame about to run starts at now(); events due by then go in before it.
            while (next < pending.Count && pending[next].Time <= now() + 1e-9) pending[next++].Feed(host);
            host.Frame();
            if (next == pending.Count) return;
            if (frame >= limit)
                throw new UiDriverException($"replay stopped after {limit} frames at time {now():0.000} with {pending.Count - next} events left, "
                    + $"the next '{pending[next].What}' at {pending[next].Time:0.000}");
        }
    }

    // What the desktop MIDI driver does between frames: the message as text to the receiver's operation.
    static void SendMidi(HeadlessHost host, string operation, int source, int status, int note, int velocity)
    {
        var receiver = host.Engine.Find(MIDIInput.ReceiverName);
        if (receiver == null) return; // the driver drops messages when no scene listens
        receiver.SendMessage(operation, string.Create(CultureInfo.InvariantCulture, $"{source}|{status}|{note}|{velocity}"));
    }
}
