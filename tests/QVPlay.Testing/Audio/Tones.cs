using QVPlay.Engine.Audio;

namespace QVPlay.Testing.Audio;

/// <summary>Generated test signals.</summary>
public static class Tones
{
    public static float[] Sine(double frequency, double seconds, int sampleRate, float amplitude = 0.5f)
    {
        var s = new float[(int)Math.Round(seconds * sampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / sampleRate);
        return s;
    }

    /// <summary>A mono sine clip.</summary>
    public static AudioClip SineClip(double frequency, double seconds, int sampleRate = 48000, float amplitude = 0.5f) =>
        AudioClip.FromPcm(Sine(frequency, seconds, sampleRate, amplitude), 1, sampleRate, $"sine {frequency} Hz");

    /// <summary>
    /// A stereo clip whose every frame tells its own number exactly: left (f mod 32768) / 32768, right
    /// (f / 32768) / 32768. Read it back with <see cref="PcmAnalysis.FrameAt"/>.
    /// </summary>
    public static AudioClip RampClip(int frames, int sampleRate = 48000)
    {
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            s[i * 2] = (i % 32768) / 32768f;
            s[i * 2 + 1] = (i / 32768) / 32768f;
        }
        return AudioClip.FromPcm(s, 2, sampleRate, "ramp");
    }

    /// <summary>Silence with short full-scale clicks at the given seconds.</summary>
    public static AudioClip ClickClip(double seconds, double[] clicksAt, int sampleRate = 48000)
    {
        var s = new float[(int)(seconds * sampleRate)];
        foreach (var t in clicksAt)
        {
            int at = (int)(t * sampleRate);
            for (int i = 0; i < 96 && at + i < s.Length; i++) s[at + i] = 0.9f * (float)Math.Sin(2 * Math.PI * 1000 * i / sampleRate);
        }
        return AudioClip.FromPcm(s, 1, sampleRate, "clicks");
    }
}
