namespace QVPlay.Content.Music;

/// <summary>Scales and chord progressions, in scale degrees (0 = tonic).</summary>
public static class Harmony
{
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    public static readonly int[][] MajorProgressions =
    [
        [0, 4, 5, 3], [0, 5, 3, 4], [5, 3, 0, 4], [0, 3, 4, 3], [1, 4, 0, 5], [0, 3, 1, 4], [3, 4, 2, 5],
    ];

    public static readonly int[][] MinorProgressions =
    [
        [0, 5, 2, 6], [0, 3, 4, 0], [0, 6, 5, 4], [0, 3, 6, 2], [5, 6, 0, 0],
    ];

    /// <summary>MIDI pitch of a scale degree (any integer; 7 is the tonic an octave up).</summary>
    public static int Pitch(int root, bool minor, int degree)
    {
        var scale = minor ? Minor : Major;
        int octave = (int)Math.Floor(degree / 7.0);
        int step = degree - octave * 7;
        return root + octave * 12 + scale[step];
    }

    /// <summary>The three chord tones of a triad on a degree, as degrees.</summary>
    public static int[] Triad(int chordDegree) => [chordDegree, chordDegree + 2, chordDegree + 4];

    public static bool IsChordTone(int degree, int chordDegree)
    {
        int d = ((degree - chordDegree) % 7 + 7) % 7;
        return d is 0 or 2 or 4;
    }

    /// <summary>The chord tone nearest to a degree (ties go down, which keeps lines smooth).</summary>
    public static int NearestChordTone(int degree, int chordDegree)
    {
        for (int dist = 0; dist < 4; dist++)
        {
            if (IsChordTone(degree - dist, chordDegree)) return degree - dist;
            if (IsChordTone(degree + dist, chordDegree)) return degree + dist;
        }
        return degree;
    }
}
