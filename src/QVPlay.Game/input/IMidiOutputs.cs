namespace QVPlay.Game.Input;

/// <summary>
/// The MIDI outputs the platform can write to (a keyboard's input, for its key lights or its own sound), with the one
/// chosen for the guide part. Registered by the platform; absent where there is no MIDI.
/// </summary>
public interface IMidiOutputs
{
    /// <summary>Names of the outputs present now.</summary>
    IReadOnlyList<string> Outputs { get; }

    /// <summary>The output the guide part goes to; null: none.</summary>
    string? ChosenOutput { get; }

    /// <summary>Sends to the output named <paramref name="name"/> from now on (null: to none).</summary>
    void ChooseOutput(string? name);

    /// <summary>True while the chosen output is open; false when none is chosen or it is unplugged.</summary>
    bool Ready { get; }

    /// <summary>Sends one three-byte channel message; dropped when the output is not ready.</summary>
    void Send(byte status, byte data1, byte data2);
}
