namespace QVPlay.Engine.Audio;

/// <summary>
/// General MIDI numbers the game, its content and the struck-note voice share: the percussion channel and the
/// drum sound of each pad (track 1 crash, 2 hi-hat, 3 open hi-hat, 4 snare, 5 kick, 6-8 toms, 9 ride).
/// </summary>
public static class GeneralMidi
{
    /// <summary>Channel 10, counted from 0.</summary>
    public const int PercussionChannel = 9;

    /// <summary>Percussion keys of the metronome: the accented and the plain click.</summary>
    public const int HiWoodBlock = 76, LowWoodBlock = 77;

    // Per pad 1 to 9 the percussion key it sounds.
    static readonly int[] s_padKeys = { 0, 49, 42, 46, 38, 36, 48, 45, 43, 51 };

    // Percussion keys of a MIDI file to the pad that plays them.
    static readonly Dictionary<int, int> s_padOfKey = new()
    {
        [29] = 1,
        [49] = 1,
        [55] = 1,
        [57] = 1,
        [42] = 2,
        [44] = 2,
        [46] = 3,
        [31] = 4,
        [34] = 4,
        [37] = 4,
        [38] = 4,
        [39] = 4,
        [40] = 4,
        [33] = 5,
        [35] = 5,
        [36] = 5,
        [48] = 6,
        [50] = 6,
        [45] = 7,
        [47] = 7,
        [41] = 8,
        [43] = 8,
        [51] = 9,
        [52] = 9,
        [53] = 9,
        [59] = 9,
    };

    /// <summary>The percussion key pad <paramref name="track"/> (1 to 9) sounds; 0 for no pad.</summary>
    public static int PadKey(int track) => track is > 0 and < 10 ? s_padKeys[track] : 0;

    /// <summary>The pad (1 to 9) a percussion key is charted on; 0 when no pad plays it.</summary>
    public static int PadOf(int key) => s_padOfKey.TryGetValue(key, out int pad) ? pad : 0;
}
