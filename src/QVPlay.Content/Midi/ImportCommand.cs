using System.CommandLine;

namespace QVPlay.Content.Midi;

public static class ImportCommand
{
    public static Command Create() => new("import-midi", "turn a standard MIDI file into a catalogue song");
}
