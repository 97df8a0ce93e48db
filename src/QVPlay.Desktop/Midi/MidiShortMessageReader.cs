namespace QVPlay.Desktop.Midi;

/// <summary>
/// Reads one input that delivers packed short messages (status | data1 &lt;&lt; 8 | data2 &lt;&lt; 16) stamped by
/// the driver's own clock, as Windows does: the bytes go through the same parser as a raw byte stream,
/// and the driver's time is mapped onto the monotonic clock from when the input was started.
/// </summary>
public sealed class MidiShortMessageReader(int source, Action<MidiMessage> deliver, double startedAt)
{
    readonly MidiByteParser _parser = new();

    /// <summary>Handles one message; <paramref name="sinceStart"/> is the driver's time since the input's start.</summary>
    public void Receive(int packed, TimeSpan sinceStart)
    {
        var at = startedAt + sinceStart.TotalSeconds;
        Span<byte> bytes = [(byte)packed, (byte)(packed >> 8), (byte)(packed >> 16)];
        _parser.Feed(bytes[..LengthOf(bytes[0])], (status, note, velocity) => deliver(new MidiMessage(source, status, note, velocity, at)));
    }

    // Program change and channel pressure carry one data byte; system messages come alone.
    static int LengthOf(byte status) => status switch
    {
        < 0x80 => 3, // running status inside a short message: the parser drops it as data without a status
        >= 0xF0 => 1,
        _ => (status & 0xF0) is 0xC0 or 0xD0 ? 2 : 3,
    };
}
