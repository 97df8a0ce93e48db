namespace QVPlay.Testing.Audio;

/// <summary>Measurements on rendered interleaved stereo.</summary>
public static class PcmAnalysis
{
    public static float[] Left(float[] interleaved) => Channel(interleaved, 0);

    public static float[] Channel(float[] interleaved, int channel)
    {
        var m = new float[interleaved.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = interleaved[i * 2 + channel];
        return m;
    }

    /// <summary>The clip frame a ramp clip (see <see cref="Tones.RampClip"/>) played at output frame <paramref name="index"/>.</summary>
    public static long FrameAt(float[] interleaved, int index) =>
        (long)Math.Round(interleaved[index * 2 + 1] * 32768) * 32768 + (long)Math.Round(interleaved[index * 2] * 32768);

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return s.IsEmpty ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static double RmsDecibels(ReadOnlySpan<float> s) => 20 * Math.Log10(Rms(s));

    /// <summary>Power of one frequency (Goertzel).</summary>
    public static double PowerAt(ReadOnlySpan<float> s, double hz, int sampleRate)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / sampleRate), s1 = 0, s2 = 0;
        foreach (var x in s)
        {
            double s0 = x + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Dominant frequency from rising zero crossings, interpolated between samples.</summary>
    public static double Frequency(ReadOnlySpan<float> s, int sampleRate)
    {
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                double at = i - 1 + s[i - 1] / (s[i - 1] - s[i]);
                if (first < 0) first = at;
                else crossings++;
                last = at;
            }
        }
        return crossings == 0 ? 0 : crossings * sampleRate / (last - first);
    }

    /// <summary>Index of the first sample at or after <paramref name="from"/> whose magnitude reaches <paramref name="threshold"/>; -1 if none.</summary>
    public static int FirstAbove(ReadOnlySpan<float> s, float threshold, int from = 0)
    {
        for (int i = from; i < s.Length; i++) if (Math.Abs(s[i]) >= threshold) return i;
        return -1;
    }

    /// <summary>Index one past the last sample whose magnitude reaches <paramref name="threshold"/>.</summary>
    public static int EndAbove(ReadOnlySpan<float> s, float threshold)
    {
        for (int i = s.Length - 1; i >= 0; i--) if (Math.Abs(s[i]) >= threshold) return i + 1;
        return 0;
    }

    /// <summary>Largest difference between neighbouring samples: a click or gap shows as a spike.</summary>
    public static float MaxStep(ReadOnlySpan<float> s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = Math.Max(m, Math.Abs(s[i] - s[i - 1]));
        return m;
    }
}
