using QVPlay.Engine;

namespace QVPlay.Desktop.Midi;

/// <summary>
/// Connects the MIDI driver to the game: it starts when the game manager is made (with the receiver "GamePlay" and
/// its three operations) and its messages are handed over between frames.
/// </summary>
public sealed class MidiSetup : IMidiDevices, IDisposable
{
    public const string Receiver = "GamePlay";
    public const string NoteOnOperation = "MidiMessageNoteOn";
    public const string NoteOffOperation = "MidiMessageNoteOff";
    public const string OtherOperation = "MidiMessageGuitar";

    readonly IMidiPortSource? _ports;

    MidiSetup(IMidiPortSource? ports) => _ports = ports;

    public MidiDriver? Driver { get; private set; }

    /// <summary>The MIDI output the guide part goes to, made with the driver.</summary>
    public MidiOutputs? Outputs { get; private set; }

    IMidiOutputSource? _outputs;

    /// <summary>Writes MIDI out to <paramref name="source"/> instead of the system's outputs (tests, a sequencer's pipe).</summary>
    public void UseOutputs(IMidiOutputSource source) => _outputs = source;

    /// <summary>
    /// Registers the start hook on the settings of the host's game session. <paramref name="devicePath"/> reads one file or named pipe
    /// instead of the system's MIDI devices.
    /// </summary>
    public static MidiSetup Install(EngineHost host, string? devicePath)
    {
        IMidiPortSource? ports = devicePath != null ? new FixedMidiPort(devicePath)
            : OperatingSystem.IsLinux() ? new AlsaRawMidiPorts()
            : OperatingSystem.IsWindows() ? new WinMmMidiPorts()
            : null;
        var setup = new MidiSetup(ports);
        GameSession.For(host).Settings.MidiStart = gm => setup.Start(host, gm);
        host.SetService(setup);
        host.SetService<IMidiDevices>(setup);
        return setup;
    }

    void Start(EngineHost host, GM gm)
    {
        if (Driver != null) return;
        if (_ports == null)
        {
            host.Log.Info("no MIDI driver for this system yet; playing without MIDI");
            return;
        }
        Driver = MidiDriver.Start(_ports, host.Log, Receiver, NoteOnOperation, NoteOffOperation, OtherOperation);
        gm.midiPlugin = Driver;
        var prefs = host.TryGetService<Engine.Prefs.IPreferences>(out var p) ? p : null;
        // a fixed input file or pipe has no output beside it: its bytes would be read back as notes
        var outputs = _outputs ?? (OperatingSystem.IsWindows() ? new WinMmMidiOutputs() : _ports is AlsaRawMidiPorts ? new RawMidiOutputs(_ports) : null);
        if (outputs != null)
        {
            Outputs = new MidiOutputs(outputs, host.Log, prefs?.GetString(PrefKeys.MidiOutput));
            host.SetService<IMidiOutputs>(Outputs);
        }
        if (Driver == null) return;
        if (prefs != null) _chosen = prefs.GetString(PrefKeys.MidiInput);
        Driver.ChooseInput(_chosen);
        Driver.DevicesChanged += names => DevicesChanged?.Invoke(names);
        if (host.TryGetService<InstrumentSound>(out var sound)) Driver.Arrival = PlayOnArrival(sound);
    }

    /// <summary>The driver's arrival hook that plays note events on <paramref name="sound"/> the moment they arrive.</summary>
    public static Func<MidiMessage, bool> PlayOnArrival(InstrumentSound sound) =>
        m => (m.IsNoteOn || m.IsNoteOff) && sound.PlayArrival(m.IsNoteOn, m.Note, m.Velocity);

    public IReadOnlyList<string> ConnectedDevices => Driver?.ConnectedDevices ?? Array.Empty<string>();

    string? _chosen;

    public string? ChosenInput => Driver?.ChosenInput ?? (string.IsNullOrEmpty(_chosen) ? null : _chosen);

    public void ChooseInput(string? name)
    {
        _chosen = name;
        Driver?.ChooseInput(name);
    }

    public event Action<IReadOnlyList<string>>? DevicesChanged;

    /// <summary>Delivers waiting messages to the current scene; call between frames on the main thread.</summary>
    public void Pump(EngineHost host) => Driver?.Pump(host);

    public void Dispose()
    {
        Outputs?.Dispose();
        Driver?.Dispose();
    }
}
