using System.Collections.Concurrent;
using QVPlay.Engine;

namespace QVPlay.Desktop.Midi;

/// <summary>
/// The desktop MIDI driver: reads every connected input on background threads and, between frames on the main
/// thread, delivers each note event as text to the named operations of the current scene's receiver object.
/// A note can be played on the instrument the moment it arrives (<see cref="Arrival"/>); only its judging waits
/// for the frame. Ports plugged in or out are picked up within a second.
/// </summary>
public sealed class MidiDriver : IMidiDevices, IDisposable
{
    readonly IMidiPortSource _ports;
    readonly Log _log;
    readonly ConcurrentQueue<MidiMessage> _incoming = new();
    // a device (or a pipe) flooding notes must not stretch the frames: past this many waiting, messages are dropped
    public const int MaxWaiting = 1024;
    int _waiting;
    long _dropped;
    long _droppedReported;
    bool _flooding;
    readonly MidiTexts _texts = new();
    readonly Dictionary<string, IMidiInput> _readers = new(StringComparer.Ordinal);
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    readonly List<string> _gone = new();
    readonly Timer _scan;
    readonly object _gate = new();
    volatile bool _changed;
    IReadOnlyList<string> _reported = Array.Empty<string>();
    readonly ConcurrentDictionary<int, string> _sourceNames = new();
    volatile string? _chosen;
    volatile bool _chosenMissing;
    long _read;
    int _nextSource;
    bool _disposed;

    MidiDriver(IMidiPortSource ports, Log log, string receiver, string noteOn, string noteOff, string other)
    {
        _ports = ports;
        _log = log;
        Receiver = receiver;
        NoteOnOperation = noteOn;
        NoteOffOperation = noteOff;
        OtherOperation = other;
        Scan(null);
        _scan = new Timer(Scan, null, TimeSpan.FromMilliseconds(500), TimeSpan.FromMilliseconds(500));
    }

    /// <summary>Starts the driver; a failure is logged and the game goes on without MIDI (null).</summary>
    public static MidiDriver? Start(IMidiPortSource ports, Log log, string receiver, string noteOn, string noteOff, string other)
    {
        try
        {
            return new MidiDriver(ports, log, receiver, noteOn, noteOff, other);
        }
        catch (Exception e)
        {
            log.Warning($"MIDI could not start, playing without it: {e.Message}");
            return null;
        }
    }

    public string Receiver { get; }
    public string NoteOnOperation { get; }
    public string NoteOffOperation { get; }
    public string OtherOperation { get; }

    /// <summary>
    /// Called on the reader thread for each message as it arrives; true when it played the message on the instrument
    /// (the receiver is then told so, and does not play it again).
    /// </summary>
    public Func<MidiMessage, bool>? Arrival
    {
        get => Volatile.Read(ref _arrival);
        set => Volatile.Write(ref _arrival, value);
    }

    Func<MidiMessage, bool>? _arrival;

    /// <summary>Names of the ports open now (the same list until a port opens or closes: each struck note asks).</summary>
    public IReadOnlyList<string> ConnectedDevices
    {
        get
        {
            lock (_gate)
            {
                if (!_connectedStale) return _connected;
                _connectedStale = false;
                var names = new List<string>();
                foreach (var r in _readers.Values)
                    if (r.Connected) names.Add(r.Port.Name);
                return _connected = names;
            }
        }
    }

    IReadOnlyList<string> _connected = Array.Empty<string>();
    volatile bool _connectedStale = true;

    /// <summary>Raised on the main thread (from <see cref="Pump"/>) when a device connects or disconnects.</summary>
    public event Action<IReadOnlyList<string>>? DevicesChanged;

    public string? ChosenInput => _chosen;

    /// <summary>Delivers only the named input's notes (null or empty: every input's); while it is unplugged, every input's.</summary>
    public void ChooseInput(string? name)
    {
        _chosen = string.IsNullOrEmpty(name) ? null : name;
        _chosenMissing = false;
        _log.Info(_chosen == null ? "MIDI: playing from every input" : $"MIDI: playing from {_chosen} only");
        _changed = true;
    }

    /// <summary>Whether the chosen input is unplugged, so every input plays meanwhile.</summary>
    public bool ChosenMissing => _chosen != null && !ConnectedDevices.Contains(_chosen);

    /// <summary>Messages read from every input so far, each counted once it waits for the frame or was refused (tests wait on it).</summary>
    public long MessagesRead => Interlocked.Read(ref _read);

    /// <summary>Called by tests and benchmarks instead of a frame: messages waiting now.</summary>
    public bool TryTake(out MidiMessage message)
    {
        if (!_incoming.TryDequeue(out message)) return false;
        Interlocked.Decrement(ref _waiting);
        return true;
    }

    /// <summary>Messages dropped so far because too many were waiting.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Delivers the messages that arrived since the last call to the current scene. Main thread, between frames.</summary>
    public void Pump(EngineHost host, Action<MidiMessage>? observe = null)
    {
        if (_changed)
        {
            _changed = false;
            var now = ConnectedDevices;
            var missing = ChosenMissing;
            if (missing != _chosenMissing)
            {
                _chosenMissing = missing;
                if (missing) _log.Warning($"MIDI input {_chosen} is unplugged: playing from every input until it is back");
                else _log.Info($"MIDI input {_chosen} is back: playing from it only");
            }
            if (!now.SequenceEqual(_reported))
            {
                _reported = now;
                DevicesChanged?.Invoke(now);
            }
        }
        ReportDropped();
        while (TryTake(out var m))
        {
            observe?.Invoke(m);
            var target = host.Find(Receiver);
            if (target == null) continue;
            var operation = m.IsNoteOn ? NoteOnOperation : m.IsNoteOff ? NoteOffOperation : OtherOperation;
            // Arrivals are stamped on the monotonic clock the window's input uses too.
            host.Input.MessageTimestamp = m.ArrivedAt;
            host.Input.MessageSounded = m.Sounded;
            target.SendMessage(operation, _texts.For(m));
            host.Input.MessageTimestamp = 0;
            host.Input.MessageSounded = false;
        }
    }

    // The first drop of a flood is told at once, its total when it is over.
    void ReportDropped()
    {
        var dropped = Dropped;
        if (dropped > _droppedReported)
        {
            if (!_flooding) _log.Warning($"MIDI: notes arrive faster than they can be judged; past {MaxWaiting} waiting they are dropped");
            _flooding = true;
            _droppedReported = dropped;
            return;
        }
        if (!_flooding) return;
        _flooding = false;
        _log.Warning($"MIDI: {dropped} messages dropped in all");
    }

    // counted once the message is queued or refused, so whoever waits on the count finds it waiting
    void Arrive(MidiMessage m)
    {
        try
        {
            Take(m);
        }
        finally
        {
            Interlocked.Increment(ref _read);
        }
    }

    void Take(MidiMessage m)
    {
        // another input than the chosen one is neither heard nor judged, unless the chosen one is unplugged
        if (_chosen is { } chosen && !_chosenMissing && _sourceNames.TryGetValue(m.Source, out var from) && from != chosen) return;
        if (Interlocked.Increment(ref _waiting) > MaxWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            Interlocked.Increment(ref _dropped);
            return;
        }
        try
        {
            if (Arrival is { } play && play(m)) m = m with { Sounded = true };
        }
        catch (Exception e)
        {
            // the note is still judged (and played by its frame) when the instrument could not take it here
            _log.Warning($"MIDI: a note could not be played on arrival ({e.Message})");
        }
        _incoming.Enqueue(m);
    }

    void ConnectionChanged()
    {
        _connectedStale = true;
        _changed = true;
    }

    void Scan(object? _) => ScanPorts();

    /// <summary>Opens the ports that appeared and closes the ones gone (the driver's timer calls it twice a second).</summary>
    internal void ScanPorts()
    {
        lock (_gate)
        {
            if (_disposed) return;
            IReadOnlyList<MidiPort> present;
            try
            {
                present = _ports.List();
            }
            catch (Exception e)
            {
                _log.Warning($"MIDI ports could not be listed: {e.Message}");
                return;
            }
            // Twice a second for the whole game: the sets are kept, so a scan that finds nothing new makes nothing.
            _seen.Clear();
            for (var i = 0; i < present.Count; i++)
            {
                var port = present[i];
                _seen.Add(port.Path);
                if (_readers.ContainsKey(port.Path)) continue;
                _sourceNames[_nextSource] = port.Name;
                _readers[port.Path] = _ports.Open(port, _nextSource++, Arrive, _log.Info, ConnectionChanged);
                _log.Info($"MIDI input found: {port.Name}");
            }
            if (_readers.Count == _seen.Count) return;
            _gone.Clear();
            foreach (var path in _readers.Keys)
                if (!_seen.Contains(path)) _gone.Add(path);
            foreach (var path in _gone)
            {
                _log.Info($"MIDI input removed: {_readers[path].Port.Name}");
                _readers[path].Dispose();
                _readers.Remove(path);
                ConnectionChanged();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _scan.Dispose();
        foreach (var r in _readers.Values) r.Dispose();
        _readers.Clear();
    }
}
