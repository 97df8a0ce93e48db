/*
 * Synthesises repeatable test audio: one method fills an array per channel from a seeded
 * generator, and the other interleaves those arrays into an engine clip.
 */
using QVPlay.Engine.Audio;

namespace QVPlay.Bench.Audio;

/// <summary>Music-like test material: a few detuned partials with a beat and some noise.</summary>
static class BenchSignals
{
    public static float[][] Music(double seconds, int sampleRate, int channels, int seed)
    {
        var random = new Random(seed);
        int n = (int)(seconds * sampleRate);
        var planar = new float[channels][];
        for (int c = 0; c < channels; c++) planar[c] = new float[n];
        double[] partials = { 110, 220.5, 331, 440, 659.3, 880.7, 1318.5 };
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            // Restarts at 1 every half second and decays to about 0.0003; at t = 0.75 the phase is
            // 0.5, giving e^-4, about 0.018.
            double beat = Math.Exp(-8 * (t * 2 % 1));
            double s = 0;
            foreach (var f in partials) s += Math.Sin(2 * Math.PI * f * t) / partials.Length;
            // Noise is drawn per channel and the offset grows with the index, so channels differ;
            // stereo peaks stay within 0.4 + 0.025 + 0.01 = 0.435.
            for (int c = 0; c < channels; c++)
                planar[c][i] = (float)(0.4 * s * (0.5 + 0.5 * beat) + 0.05 * (random.NextDouble() - 0.5) + 0.01 * c);
        }
        return planar;
    }

    public static AudioClip MusicClip(double seconds, int sampleRate, int channels, int seed)
    {
        var planar = Music(seconds, sampleRate, channels, seed);
        // Needs at least one channel, since the length comes from the first.
        var interleaved = new float[planar[0].Length * channels];
        for (int i = 0; i < planar[0].Length; i++)
            for (int c = 0; c < channels; c++) interleaved[i * channels + c] = planar[c][i];
        return AudioClip.FromPcm(interleaved, channels, sampleRate, $"music {seed}");
    }
}
