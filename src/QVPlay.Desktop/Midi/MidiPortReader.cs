using System.Diagnostics;
using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Midi;

/// <summary>
/// Reads one port on its own thread. Opening a named pipe blocks until a writer appears, so it happens here, never
/// on the main thread. When the stream ends (the writer left, the device was unplugged) the port is reopened when
/// it comes back.
/// </summary>
sealed class MidiPortReader : IMidiInput
{
    readonly MidiPort _port;
    readonly int _source;
    readonly Action<MidiMessage> _deliver;
    readonly Action<string> _log;
    readonly Action _connectionChanged;
    readonly Thread _thread;
    volatile bool _stopping;
    volatile FileStream? _stream;
    // made once, so reading a message allocates nothing: the reader thread only
    readonly Action<byte, byte, byte> _onMessage;
    double _arrivedAt;

    public MidiPortReader(MidiPort port, int source, Action<MidiMessage> deliver, Action<string> log, Action connectionChanged)
    {
        _connectionChanged = connectionChanged;
        _port = port;
        _source = source;
        _deliver = deliver;
        _log = log;
        _onMessage = (status, note, velocity) => _deliver(new MidiMessage(_source, status, note, velocity, _arrivedAt));
        _thread = new Thread(Run) { IsBackground = true, Name = $"midi {port.Name}" };
        _thread.Start();
    }

    public MidiPort Port => _port;

    /// <summary>True while the port is open for reading.</summary>
    public bool Connected => _stream != null;

    void Run()
    {
        // A press is stamped when this thread reads it: on a busy machine an ordinary thread may wake milliseconds late.
        Platform.ThreadUrgency.RaiseCurrent();
        var parser = new MidiByteParser();
        var buffer = new byte[256];
        while (!_stopping)
        {
            FileStream stream;
            try
            {
                stream = new FileStream(_port.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_stopping) return;
                _log($"MIDI port {_port.Name} could not be opened: {e.Message}");
                Thread.Sleep(500);
                continue;
            }
            if (_stopping)
            {
                stream.Dispose();
                return;
            }
            _stream = stream;
            _connectionChanged();
            try
            {
                while (!_stopping)
                {
                    var n = stream.Read(buffer, 0, buffer.Length);
                    if (n <= 0)
                    {
                        if (!stream.CanSeek) break; // writer gone or device removed: reopen
                        Thread.Sleep(5); // a plain file: follow what is appended
                        continue;
                    }
                    _arrivedAt = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                    parser.Feed(buffer.AsSpan(0, n), _onMessage);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                if (!_stopping) _log($"MIDI port {_port.Name} closed: {e.Message}");
            }
            finally
            {
                _stream = null;
                stream.Dispose();
                _connectionChanged();
            }
            parser = new MidiByteParser();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _stream?.Dispose();
        UnblockPendingOpen();
        _thread.Join(TimeSpan.FromSeconds(1));
    }

    // A reader blocked opening a pipe wakes when someone opens the other end; a non-blocking open does that without
    // ever blocking us (it fails when nobody is waiting).
    void UnblockPendingOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var flags = OperatingSystem.IsLinux() ? 0x801 : 0x5; // O_WRONLY | O_NONBLOCK
            var fd = open(_port.Path, flags);
            if (fd >= 0) _ = close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    static extern int close(int fd);
}
