using QVPlay.Engine;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The lobby's MIDI receiver (on the object the driver delivers to): every note-on reaches the settings panel, so
/// the player sees at once that the instrument is heard. Malformed messages are dropped quietly.
/// </summary>
public sealed class LobbyMidiInput : Behaviour
{
    public void MidiMessageNoteOn(string midi)
    {
        if (!MidiNoteMap.TryRead(midi, 4, out _, out var note, out var velocity) || velocity <= 0) return;
        Setting.For(Host)?.MidiNoteHeard(note, velocity);
    }

    public void MidiIOSMessageNoteOnOff(string midi)
    {
        if (!MidiNoteMap.TryRead(midi, 4, out var status, out var note, out var velocity)) return;
        if ((status & 0xF0) == 0x90 && velocity > 0) Setting.For(Host)?.MidiNoteHeard(note, velocity);
    }

    public void MidiMessageNoteOff(string midi) { }

    public void MidiMessageGuitar(string midi) { }
}
