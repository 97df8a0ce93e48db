using System.Globalization;

namespace QVPlay.Game.Gameplay;

/// <summary>How notes and keys are named when names are shown.</summary>
public enum NoteNameStyle
{
    Off = 0,

    /// <summary>C D E F G A B (German: H for B, B for B flat), the octave on each C: C4 is middle C.</summary>
    Letters = 1,

    /// <summary>Do Re Mi Fa Sol La Si, in the interface language's own spelling or script where it has one.</summary>
    Solfege = 2,
}

/// <summary>The names shown on the piano's keys and falling notes, and on drum notes (the pad's name).</summary>
public static class NoteNames
{
    static readonly string[] s_letters = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
    static readonly string[] s_germanLetters = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "B", "H" };
    static readonly string[] s_solfege = { "Do", "Do#", "Re", "Re#", "Mi", "Fa", "Fa#", "Sol", "Sol#", "La", "La#", "Si" };
    static readonly string[] s_frenchSolfege = { "Do", "Do#", "Ré", "Ré#", "Mi", "Fa", "Fa#", "Sol", "Sol#", "La", "La#", "Si" };
    static readonly string[] s_vietnameseSolfege = { "Đô", "Đô#", "Rê", "Rê#", "Mi", "Fa", "Fa#", "Son", "Son#", "La", "La#", "Si" };
    static readonly string[] s_koreanSolfege = { "도", "도#", "레", "레#", "미", "파", "파#", "솔", "솔#", "라", "라#", "시" };
    static readonly string[] s_japaneseSolfege = { "ド", "ド#", "レ", "レ#", "ミ", "ファ", "ファ#", "ソ", "ソ#", "ラ", "ラ#", "シ" };

    /// <summary>Drum tracks 1 to 9 by their pads (track 3, the open hi-hat, plays on the hi-hat pad).</summary>
    public static readonly string[] DrumPads = { "Crash", "Hi-hat", "Open HH", "Snare", "Kick", "Tom 1", "Tom 2", "Tom 3", "Ride" };

    /// <summary>
    /// The name of piano key <paramref name="key"/> (1 to 88, MIDI note key + 20) in <paramref name="style"/> for
    /// the interface language with the one-letter code <paramref name="language"/> ("e", "d", "k" …).
    /// </summary>
    public static string Piano(int key, NoteNameStyle style, string language)
    {
        if (style == NoteNameStyle.Off || key < 1 || key > 88) return "";
        var midi = key + 20;
        var pitch = midi % 12;
        var names = style == NoteNameStyle.Letters ? (language == "d" ? s_germanLetters : s_letters) : Solfege(language);
        var name = names[pitch];
        return pitch == 0 ? name + (midi / 12 - 1).ToString(CultureInfo.InvariantCulture) : name;
    }

    static string[] Solfege(string language) => language switch
    {
        "k" => s_koreanSolfege,
        "j" => s_japaneseSolfege,
        "f" => s_frenchSolfege,
        "v" => s_vietnameseSolfege,
        _ => s_solfege,
    };

    /// <summary>The pad name of drum track <paramref name="track"/> (1 to 9), shown in any style but off.</summary>
    public static string Drum(int track, NoteNameStyle style) =>
        style == NoteNameStyle.Off || track < 1 || track > DrumPads.Length ? "" : DrumPads[track - 1];

    /// <summary>Every key's or track's name, index key - 1, made once so play formats nothing.</summary>
    public static string[] Table(bool piano, NoteNameStyle style, string language)
    {
        var names = new string[piano ? 88 : DrumPads.Length];
        for (var i = 0; i < names.Length; i++) names[i] = piano ? Piano(i + 1, style, language) : Drum(i + 1, style);
        return names;
    }
}
