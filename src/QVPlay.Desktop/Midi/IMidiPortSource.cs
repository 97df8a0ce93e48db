namespace QVPlay.Desktop.Midi;

/// <summary>Where MIDI inputs come from: a list of readable byte streams by path (device files, pipes).</summary>
public interface IMidiPortSource
{
    /// <summary>The ports present now.</summary>
    IReadOnlyList<MidiPort> List();

    /// <summary>Starts reading a listed port; ports are byte streams by path unless the source says otherwise.</summary>
    IMidiInput Open(MidiPort port, int source, Action<MidiMessage> deliver, Action<string> log, Action connectionChanged) =>
        new MidiPortReader(port, source, deliver, log, connectionChanged);
}

/// <summary>One port being read; disposing it stops the reading.</summary>
public interface IMidiInput : IDisposable
{
    MidiPort Port { get; }

    /// <summary>True while the port is open for reading.</summary>
    bool Connected { get; }
}

public sealed record MidiPort(string Path, string Name);

/// <summary>Linux: ALSA raw MIDI devices, /dev/snd/midiC*D*, named from /proc/asound.</summary>
public sealed class AlsaRawMidiPorts : IMidiPortSource
{
    const string DeviceFolder = "/dev/snd";

    public IReadOnlyList<MidiPort> List()
    {
        if (!Directory.Exists(DeviceFolder)) return Array.Empty<MidiPort>();
        var ports = new List<MidiPort>();
        foreach (var path in Directory.EnumerateFileSystemEntries(DeviceFolder, "midiC*D*"))
            ports.Add(new MidiPort(path, CardName(path)));
        ports.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return ports;
    }

    static string CardName(string path)
    {
        var file = System.IO.Path.GetFileName(path); // midiC1D0
        var d = file.IndexOf('D');
        var card = d > 5 ? file[5..d] : "";
        try
        {
            var id = File.ReadAllText($"/proc/asound/card{card}/id").Trim();
            return $"{id} ({file})";
        }
        catch (IOException) { return file; }
        catch (UnauthorizedAccessException) { return file; }
    }
}

/// <summary>One fixed path (a file or named pipe the user names), always listed.</summary>
public sealed class FixedMidiPort(string path) : IMidiPortSource
{
    readonly MidiPort[] _ports = { new(path, System.IO.Path.GetFileName(path)) };
    public IReadOnlyList<MidiPort> List() => _ports;
}
