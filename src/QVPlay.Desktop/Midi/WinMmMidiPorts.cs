using System.Diagnostics;
using System.Runtime.Versioning;
using NAudio.Midi;

namespace QVPlay.Desktop.Midi;

/// <summary>
/// Windows: the WinMM MIDI inputs. Listing is cheap, so the driver's polling finds devices plugged in or out by
/// their count and names; each is read through <see cref="MidiShortMessageReader"/>.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class WinMmMidiPorts : IMidiPortSource
{
    public IReadOnlyList<MidiPort> List()
    {
        var ports = new List<MidiPort>();
        for (var i = 0; i < MidiIn.NumberOfDevices; i++)
        {
            var name = MidiIn.DeviceInfo(i).ProductName;
            // the index shifts when a device before it is unplugged; with the name, a shifted port reads as a new one
            ports.Add(new MidiPort($"winmm:{i}:{name}", name));
        }
        return ports;
    }

    public IMidiInput Open(MidiPort port, int source, Action<MidiMessage> deliver, Action<string> log, Action connectionChanged) =>
        new WinMmMidiInput(port, source, deliver, log, connectionChanged);

    sealed class WinMmMidiInput : IMidiInput
    {
        readonly Action _connectionChanged;
        readonly MidiIn? _in;

        public WinMmMidiInput(MidiPort port, int source, Action<MidiMessage> deliver, Action<string> log, Action connectionChanged)
        {
            Port = port;
            _connectionChanged = connectionChanged;
            try
            {
                _in = new MidiIn(int.Parse(port.Path.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
                var reader = new MidiShortMessageReader(source, deliver, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
                _in.MessageReceived += (_, e) => reader.Receive(e.RawMessage, e.Timestamp);
                _in.Start();
                Connected = true;
                connectionChanged();
            }
            catch (Exception e) when (e is NAudio.MmException or FormatException)
            {
                log($"MIDI port {port.Name} could not be opened: {e.Message}");
                _in?.Dispose();
                _in = null;
            }
        }

        public MidiPort Port { get; }

        public bool Connected { get; private set; }

        public void Dispose()
        {
            if (_in == null) return;
            _in.Stop();
            _in.Dispose();
            Connected = false;
            _connectionChanged();
        }
    }
}
