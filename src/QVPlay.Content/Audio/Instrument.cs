namespace QVPlay.Content.Audio;

/// <summary>
/// What a part is played on: a General MIDI programme (1 to 128) at a channel volume (0 to 127), and the voice of
/// the built-in synthesizer nearest to it for builds without a soundfont.
/// </summary>
public readonly record struct Instrument(int Programme, Voice Fallback, int Volume = 100)
{
    public static readonly Instrument Piano = new(1, Voice.Piano);
    public static readonly Instrument Bass = new(34, Voice.Bass);
    // the pad sustains chord tones under everything: kept well back
    public static readonly Instrument Strings = new(49, Voice.Pad, 64);
    public static readonly Instrument Lead = new(81, Voice.Lead, 80);
    public static readonly Instrument Sung = new(54, Voice.Sung, 110);

    /// <summary>A MIDI file's programme; a channel never given one plays the piano.</summary>
    public static Instrument ForProgramme(int? programme)
    {
        int p = Math.Clamp(programme ?? 1, 1, 128);
        var voice = ((p - 1) / 8) switch
        {
            4 => Voice.Bass,
            2 or 5 or 6 or 11 or 12 or 15 => Voice.Pad,
            7 or 8 or 9 or 10 => Voice.Lead,
            _ => Voice.Piano,
        };
        return new Instrument(p, voice);
    }
}
