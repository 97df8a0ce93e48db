namespace QVPlay.Desktop.Midi;

/// <summary>
/// The text form of each message the game has been handed, kept: a player repeats the same notes at the same few
/// strengths, so after the first of each a note is delivered without making a string. Main thread only.
/// </summary>
sealed class MidiTexts
{
    // Enough for every note at every velocity of a few devices; beyond it texts are made each time.
    const int MostKept = 1 << 16;
    readonly Dictionary<long, string> _kept = new();

    public string For(in MidiMessage m)
    {
        var key = ((long)m.Source << 24) | ((long)m.Status << 16) | ((long)m.Note << 8) | m.Velocity;
        if (_kept.TryGetValue(key, out var text)) return text;
        text = m.ToText();
        if (_kept.Count < MostKept) _kept[key] = text;
        return text;
    }
}
