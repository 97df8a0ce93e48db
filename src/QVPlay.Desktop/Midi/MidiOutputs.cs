using NAudio.Midi;
using QVPlay.Engine;

namespace QVPlay.Desktop.Midi;

/// <summary>Where MIDI outputs come from and how one is opened for writing.</summary>
public interface IMidiOutputSource
{
    IReadOnlyList<MidiPort> List();

    /// <summary>Opens a listed port for writing; throws when it cannot be opened.</summary>
    IMidiSink Open(MidiPort port);
}

/// <summary>One open output; a write that fails means the device is gone.</summary>
public interface IMidiSink : IDisposable
{
    void Write(byte status, byte data1, byte data2);
}

/// <summary>Linux: the ALSA raw MIDI devices (the same files the inputs are read from), or one fixed file or pipe.</summary>
public sealed class RawMidiOutputs(IMidiPortSource ports) : IMidiOutputSource
{
    public IReadOnlyList<MidiPort> List() => ports.List();

    public IMidiSink Open(MidiPort port) => new FileSink(new FileStream(port.Path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));

    sealed class FileSink(FileStream stream) : IMidiSink
    {
        readonly byte[] _message = new byte[3];

        public void Write(byte status, byte data1, byte data2)
        {
            _message[0] = status;
            _message[1] = data1;
            _message[2] = data2;
            stream.Write(_message);
            stream.Flush();
        }

        public void Dispose() => stream.Dispose();
    }
}

/// <summary>Windows: the WinMM MIDI outputs.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("windows")]
public sealed class WinMmMidiOutputs : IMidiOutputSource
{
    public IReadOnlyList<MidiPort> List()
    {
        var ports = new List<MidiPort>();
        for (var i = 0; i < MidiOut.NumberOfDevices; i++)
        {
            var name = MidiOut.DeviceInfo(i).ProductName;
            ports.Add(new MidiPort($"winmm-out:{i}:{name}", name));
        }
        return ports;
    }

    public IMidiSink Open(MidiPort port) => new Sink(new MidiOut(int.Parse(port.Path.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture)));

    sealed class Sink(MidiOut output) : IMidiSink
    {
        public void Write(byte status, byte data1, byte data2) => output.Send(status | (data1 << 8) | (data2 << 16));

        public void Dispose() => output.Dispose();
    }
}

/// <summary>
/// The game's MIDI output: the chosen port by name, opened when it is present; a failed write closes it with a log
/// line, and the next look at the ports (every second) opens it again when it is back.
/// </summary>
public sealed class MidiOutputs : IMidiOutputs, IDisposable
{
    readonly IMidiOutputSource _source;
    readonly Log _log;
    readonly Timer _scan;
    readonly object _gate = new();
    IReadOnlyList<MidiPort> _present = [];
    IMidiSink? _sink;
    string? _chosen;
    bool _disposed;

    public MidiOutputs(IMidiOutputSource source, Log log, string? chosen)
    {
        _source = source;
        _log = log;
        _chosen = string.IsNullOrEmpty(chosen) ? null : chosen;
        Scan(null);
        _scan = new Timer(Scan, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    public IReadOnlyList<string> Outputs
    {
        get
        {
            lock (_gate) return _present.Select(p => p.Name).ToList();
        }
    }

    public string? ChosenOutput
    {
        get
        {
            lock (_gate) return _chosen;
        }
    }

    public bool Ready
    {
        get
        {
            lock (_gate) return _sink != null;
        }
    }

    public void ChooseOutput(string? name)
    {
        lock (_gate)
        {
            _chosen = string.IsNullOrEmpty(name) ? null : name;
            Close(null);
        }
        _log.Info(name == null ? "MIDI output: none" : $"MIDI output: {name}");
        Scan(null);
    }

    public void Send(byte status, byte data1, byte data2)
    {
        lock (_gate)
        {
            if (_sink == null) return;
            try
            {
                _sink.Write(status, data1, data2);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NAudio.MmException)
            {
                Close($"MIDI output {_chosen} is unplugged ({e.Message}); the guide part is played here until it is back");
            }
        }
    }

    void Close(string? why)
    {
        _sink?.Dispose();
        _sink = null;
        if (why != null) _log.Warning(why);
    }

    void Scan(object? _)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _present = _source.List();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NAudio.MmException)
            {
                return;
            }
            if (_chosen == null || _sink != null) return;
            var port = _present.FirstOrDefault(p => p.Name == _chosen);
            if (port == null) return;
            try
            {
                _sink = _source.Open(port);
                _log.Info($"MIDI output open: {port.Name}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NAudio.MmException)
            {
                _log.Warning($"MIDI output {port.Name} could not be opened: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Close(null);
        }
        _scan.Dispose();
    }
}
