namespace QVPlay.Content.Midi;

/// <summary>
/// A file played in another key: every pitched part moves by the same semitones before anything is made of it, so the
/// charts, the band and the written key all follow. Percussion keys name drums, not pitches, and stay.
/// </summary>
public static class Transposition
{
    /// <summary>Half an octave either way reaches every key.</summary>
    public const int Most = 6;

    public static MidiParts Apply(MidiParts file, int semitones)
    {
        if (semitones is < -Most or > Most) throw new ArgumentException($"a song is transposed by at most {Most} semitones up or down, not {semitones}");
        if (semitones == 0) return file;
        return file with
        {
            Parts = file.Parts.Select(p => p.IsDrums ? p : p with
            {
                Notes = p.Notes.Select(n => n with { Key = InMidiRange(n.Key + semitones) })
                    .OrderBy(n => n.Start).ThenBy(n => n.Key).ToList(),
            }).ToList(),
        };
    }

    /// <summary>"+2", "-3": how titles and the panel name a key.</summary>
    public static string Name(int semitones) => semitones > 0 ? "+" + semitones : semitones.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A note pushed past MIDI's keys sounds an octave nearer, as a note beyond the keyboard is charted.</summary>
    static int InMidiRange(int key)
    {
        while (key < 0) key += 12;
        while (key > 127) key -= 12;
        return key;
    }
}
