namespace QVPlay.Game.Input;

/// <summary>
/// The MIDI inputs the platform's driver sees, for screens that list them. Registered as a host service by the
/// platform; absent where there is no MIDI at all.
/// </summary>
public interface IMidiDevices
{
    /// <summary>Names of the devices connected now (empty when MIDI did not start).</summary>
    IReadOnlyList<string> ConnectedDevices { get; }

    /// <summary>Raised on the main thread, between frames, with the new list when a device connects or disconnects.</summary>
    event Action<IReadOnlyList<string>>? DevicesChanged;

    /// <summary>The one input notes are taken from; null: every input.</summary>
    string? ChosenInput => null;

    /// <summary>
    /// Takes notes from the input named <paramref name="name"/> only (null: from every input). While that input is
    /// unplugged every input plays; it takes over again when it is plugged back in.
    /// </summary>
    void ChooseInput(string? name) { }
}
