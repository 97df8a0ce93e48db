namespace QVPlay.Desktop.Midi;

/// <summary>
/// One channel message from a device, with the monotonic time (seconds) its last byte arrived, and whether the
/// instrument already played it on arrival.
/// </summary>
public readonly record struct MidiMessage(int Source, byte Status, byte Note, byte Velocity, double ArrivedAt, bool Sounded = false)
{
    public bool IsNoteOn => (Status & 0xF0) == 0x90 && Velocity > 0;

    /// <summary>A note-off, or a note-on with velocity 0 (which devices send for releases).</summary>
    public bool IsNoteOff => (Status & 0xF0) == 0x80 || ((Status & 0xF0) == 0x90 && Velocity == 0);

    /// <summary>The text form the game's receivers read: source|status|note|velocity.</summary>
    public string ToText() => $"{Source}|{Status}|{Note}|{Velocity}";
}
