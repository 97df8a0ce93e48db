using QVPlay.Engine.Audio;

namespace QVPlay.Bench.Practice;

/// <summary>
/// An accompaniment that says which of its own frames is playing: the left channel holds a steady level (music is
/// there), the right one the signs of a maximal-length sequence, so any 17 consecutive frames heard name the clip
/// frame they came from whatever gain the mixer applied. Read back from a capture, it shows each stretch of music
/// the device played: where it began and ended, in the capture and in the clip.
/// </summary>
static class PositionCodedMusic
{
    const int Degree = 17;
    const int Period = (1 << Degree) - 1;
    const float Level = 0.5f;
    const float Present = 0.01f;

    static readonly bool[] s_bits = Sequence();
    static readonly int[] s_indexOfState = IndexStates();

    public const int Rate = 48000;

    public static AudioClip Clip(double seconds)
    {
        var frames = (int)(seconds * Rate);
        var pcm = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            pcm[2 * i] = Level;
            pcm[2 * i + 1] = s_bits[i % Period] ? Level : -Level;
        }
        return AudioClip.FromPcm(pcm, 2, Rate, "MR");
    }

    /// <summary>
    /// A stretch of continuous music in a capture: wave frames and the clip frames they played, and the dropouts in it
    /// (the device ran dry, then played on from the next clip frame).
    /// </summary>
    public readonly record struct Stretch(long FirstWave, long LastWave, long FirstClip, long LastClip, int Dropouts = 0);

    /// <summary>
    /// Every stretch of continuous music in an interleaved stereo capture. Clip frames are known modulo the sequence's
    /// period (2.7 s): <see cref="Near"/> places one by an expected frame.
    /// </summary>
    public static List<Stretch> Stretches(float[] interleaved)
    {
        var frames = interleaved.Length / 2;
        var decoded = new int[frames];
        for (var w = 0; w < frames; w++) decoded[w] = Decode(interleaved, w, frames);
        var list = new List<Stretch>();
        var start = -1;
        for (var w = 0; w <= frames; w++)
        {
            var continues = w < frames && start >= 0 && decoded[w] >= 0 && decoded[w] == (decoded[w - 1] + 1) % Period;
            if (continues) continue;
            // a stretch needs a second decoded frame to be told from a chance match
            if (start >= 0 && w - 1 > start)
            {
                var stretch = new Stretch(start, w - 1 + Degree - 1, decoded[start], decoded[w - 1] + Degree - 1);
                // music that goes on from the next clip frame after a short gap is the same stretch with a dropout in it
                if (list.Count > 0 && list[^1] is var before && stretch.FirstWave - before.LastWave < Rate / 5
                    && stretch.FirstClip == (before.LastClip + 1) % Period)
                    list[^1] = before with { LastWave = stretch.LastWave, LastClip = stretch.LastClip, Dropouts = before.Dropouts + 1 };
                else list.Add(stretch);
            }
            start = w < frames && decoded[w] >= 0 ? w : -1;
        }
        return list;
    }

    /// <summary>The clip frame congruent to <paramref name="coded"/> that is nearest to <paramref name="near"/>.</summary>
    public static long Near(long coded, long near)
    {
        var k = (long)Math.Round((near - coded) / (double)Period);
        return coded + k * Period;
    }

    // The clip frame (modulo the period) whose sequence starts at wave frame w, or -1 where there is no music.
    static int Decode(float[] pcm, int w, int frames)
    {
        if (w + Degree > frames) return -1;
        var level = pcm[2 * w];
        if (level < Present) return -1;
        var state = 0;
        for (var i = 0; i < Degree; i++)
        {
            var l = pcm[2 * (w + i)];
            var r = pcm[2 * (w + i) + 1];
            // music alone: both channels at one level (a click or a fade in the window spoils it)
            if (Math.Abs(l - level) > level * 1e-3f || Math.Abs(Math.Abs(r) - level) > level * 1e-3f) return -1;
            state = (state << 1) | (r > 0 ? 1 : 0);
        }
        return s_indexOfState[state];
    }

    static bool[] Sequence()
    {
        // x^17 + x^14 + 1 is primitive: the register runs through every non-zero state once
        var bits = new bool[Period];
        var register = 1;
        for (var i = 0; i < Period; i++)
        {
            bits[i] = (register & 1) != 0;
            var feedback = ((register >> 0) ^ (register >> 3)) & 1;
            register = (register >> 1) | (feedback << (Degree - 1));
        }
        return bits;
    }

    static int[] IndexStates()
    {
        var index = new int[1 << Degree];
        Array.Fill(index, -1);
        for (var i = 0; i < Period; i++)
        {
            var state = 0;
            for (var j = 0; j < Degree; j++) state = (state << 1) | (s_bits[(i + j) % Period] ? 1 : 0);
            if (index[state] >= 0) throw new InvalidOperationException("the sequence repeats a window");
            index[state] = i;
        }
        return index;
    }
}
