using System.Globalization;

namespace QVPlay.Game.Input;

/// <summary>
/// The text form of a MIDI note message ("source|status|note|velocity") and the mapping of MIDI notes to piano keys
/// and drum tracks.
/// </summary>
public static class MidiNoteMap
{
    public const int LowestPianoNote = 21;
    public const int HighestPianoNote = 108;
    public const int PianoMinimumVelocity = 3;
    public const int DrumMinimumVelocity = 4;

    static readonly int[] s_drumTrackByNote = BuildDrumTable();

    /// <summary>
    /// Reads fields 1 to 3 of a message; false when the text is empty, has too few fields for
    /// <paramref name="fieldsNeeded"/>, or a needed field is not an integer.
    /// </summary>
    public static bool TryRead(string? midi, int fieldsNeeded, out int status, out int note, out int velocity)
    {
        status = note = velocity = 0;
        if (string.IsNullOrEmpty(midi)) return false;
        // read in place: this runs for every note a device sends, and a frame allocates nothing
        var rest = midi.AsSpan().Trim();
        var fields = 0;
        var readable = true;
        while (true)
        {
            var bar = rest.IndexOf('|');
            var field = bar < 0 ? rest : rest[..bar];
            if (fields is >= 1 and <= 3 && fields < fieldsNeeded)
            {
                readable &= TryInt(field, out var value);
                if (fields == 1) status = value;
                else if (fields == 2) note = value;
                else velocity = value;
            }
            fields++;
            if (bar < 0) break;
            rest = rest[(bar + 1)..];
        }
        return fields >= fieldsNeeded && readable;
    }

    static bool TryInt(ReadOnlySpan<char> field, out int value) =>
        int.TryParse(field.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Piano key 1 to 88 for a MIDI note, or 0 when the note is off the keyboard.</summary>
    public static int PianoKey(int note) => note is >= LowestPianoNote and <= HighestPianoNote ? note - 20 : 0;

    /// <summary>Drum track 1 to 9 for a MIDI note, or 0 when the note is not played on the kit.</summary>
    public static int DrumTrack(int note) => note is >= 0 and < 128 ? s_drumTrackByNote[note] : 0;

    static int[] BuildDrumTable()
    {
        var t = new int[128];
        void Map(int track, params int[] notes)
        {
            foreach (var n in notes) t[n] = track;
        }
        Map(1, 29, 49, 55, 57);
        Map(2, 42);
        Map(3, 46);
        Map(4, 31, 34, 37, 38);
        Map(5, 33, 36);
        Map(6, 48);
        Map(7, 45, 47);
        Map(8, 41, 43);
        Map(9, 51, 52, 59);
        return t;
    }
}
