namespace QVPlay.Content.Engraving;

public enum Accidental { None, Sharp, Flat, Natural }

/// <summary>
/// The key signature (fifths: + sharps, − flats) and how a key number is spelt in it: scale notes as the key has them,
/// other white keys as naturals, other black keys as sharps in sharp keys and C, as flats in flat keys.
/// </summary>
public sealed class ScoreKey
{
    static readonly int[] SharpOrder = [3, 0, 4, 1, 5, 2, 6]; // F C G D A E B as letter steps (C = 0)
    static readonly int[] FlatOrder = [6, 2, 5, 1, 4, 0, 3];  // B E A D G C F
    static readonly int[] NaturalPitch = [0, 2, 4, 5, 7, 9, 11];

    public int Fifths { get; }
    readonly int[] _alter = new int[7];

    public ScoreKey(int fifths)
    {
        Fifths = Math.Clamp(fifths, -7, 7);
        for (int i = 0; i < Math.Abs(Fifths); i++) _alter[(Fifths > 0 ? SharpOrder : FlatOrder)[i]] = Math.Sign(Fifths);
    }

    /// <summary>The letters the signature alters, in the order they are written.</summary>
    public IEnumerable<(int Step, int Alter)> Signature =>
        (Fifths > 0 ? SharpOrder : FlatOrder).Take(Math.Abs(Fifths)).Select(s => (s, Math.Sign(Fifths)));

    public int AlterOf(int step) => _alter[step];

    /// <summary>Letter step (C = 0 … B = 6), octave (C4 = middle C) and alteration (−1, 0, +1) of a MIDI key.</summary>
    public (int Step, int Octave, int Alter) Spell(int midi)
    {
        int pc = ((midi % 12) + 12) % 12, octave = midi / 12 - 1;
        for (int step = 0; step < 7; step++)
        {
            int sounding = NaturalPitch[step] + _alter[step];
            if (((sounding % 12) + 12) % 12 == pc) return (step, octave + (sounding < 0 ? 1 : sounding > 11 ? -1 : 0), _alter[step]);
        }
        int white = Array.IndexOf(NaturalPitch, pc);
        if (white >= 0) return (white, octave, 0);
        return Fifths >= 0 ? (Array.IndexOf(NaturalPitch, pc - 1), octave, 1) : (Array.IndexOf(NaturalPitch, pc + 1), octave, -1);
    }

    /// <summary>
    /// The major key (Gb to B) whose scale holds most of the music, weighted by how long each pitch sounds; a tie goes
    /// to the key with fewer accidentals.
    /// </summary>
    public static ScoreKey Detect(IEnumerable<(int Midi, double Weight)> notes)
    {
        var weight = new double[12];
        foreach (var (midi, w) in notes) weight[((midi % 12) + 12) % 12] += w;
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        int best = 0;
        double bestScore = double.MinValue;
        for (int fifths = -6; fifths <= 5; fifths++)
        {
            int tonic = ((fifths * 7) % 12 + 12) % 12;
            // the tonic triad counts a little more, so a tune is told from its relative keys' neighbours
            double score = major.Sum(d => weight[(tonic + d) % 12]) + 0.1 * (weight[tonic] + weight[(tonic + 4) % 12] + weight[(tonic + 7) % 12]);
            if (score > bestScore + 1e-9 || (Math.Abs(score - bestScore) <= 1e-9 && Math.Abs(fifths) < Math.Abs(best))) (best, bestScore) = (fifths, score);
        }
        return new ScoreKey(best);
    }
}
