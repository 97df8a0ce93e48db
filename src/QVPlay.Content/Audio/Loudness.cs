namespace QVPlay.Content.Audio;

/// <summary>
/// Integrated loudness as ITU-R BS.1770 measures it (K-weighting, 400 ms blocks every 100 ms, the absolute gate at
/// -70 LUFS and the relative one 10 LU below), and the gain that brings music to one loudness. Peak-normalised songs
/// differed by over 12 dB in loudness; at one loudness a player never reaches for the volume between them.
/// </summary>
public static class Loudness
{
    /// <summary>What every song's tracks are brought to.</summary>
    public const double SongLufs = -16;

    /// <summary>The loudest sample allowed after the gain (-1 dBFS), so a quiet, peaky file is not pushed into clipping.</summary>
    public const float Ceiling = 0.891f;

    public static double Integrated(Pcm pcm)
    {
        int channels = pcm.Channels, frames = pcm.Frames, rate = pcm.SampleRate;
        int step = (int)(0.1 * rate), block = 4 * step;
        if (frames < block) return double.NegativeInfinity;
        // K-weighted energy per 100 ms step, summed over the channels (front channels weigh 1): a 400 ms block is four
        // steps, and nothing per sample is kept
        var steps = new double[frames / step];
        for (int c = 0; c < channels; c++)
        {
            var shelf = Biquad.HighShelf(rate);
            var highPass = Biquad.HighPass(rate);
            for (int i = 0; i < steps.Length * step; i++)
            {
                double y = highPass.Next(shelf.Next(pcm.Samples[i * channels + c]));
                steps[i / step] += y * y;
            }
        }
        var blocks = new List<double>();
        for (int first = 0; first + 4 <= steps.Length; first++) blocks.Add((steps[first] + steps[first + 1] + steps[first + 2] + steps[first + 3]) / block);
        static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);
        var loud = blocks.Where(z => Lufs(z) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        var gated = loud.Where(z => Lufs(z) > relative).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>
    /// The track at <paramref name="lufs"/> integrated loudness; the few peaks (a click, a struck chord) the gain would
    /// take past <see cref="Ceiling"/> are held under it by a limiter. The samples are changed in place; silence stays
    /// as it is.
    /// </summary>
    public static Pcm Normalised(Pcm pcm, double lufs = SongLufs)
    {
        double measured = Integrated(pcm);
        if (double.IsInfinity(measured)) return pcm;
        float gain = (float)Math.Pow(10, (lufs - measured) / 20);
        // in place: a song's track is tens of megabytes, and the mixdown is not used otherwise
        var samples = pcm.Samples;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        Limit(samples, pcm.Channels, pcm.SampleRate);
        return pcm;
    }

    /// <summary>
    /// Holds every sample under <see cref="Ceiling"/>: the gain each frame needs, reached over 5 ms before a peak and
    /// let go over 80 ms after it, so the limiting is not heard as a click.
    /// </summary>
    static void Limit(float[] samples, int channels, int rate)
    {
        int frames = samples.Length / channels;
        var gain = new float[frames];
        bool any = false;
        for (int i = 0; i < frames; i++)
        {
            float loudest = 0;
            for (int c = 0; c < channels; c++) loudest = Math.Max(loudest, Math.Abs(samples[i * channels + c]));
            gain[i] = loudest > Ceiling ? Ceiling / loudest : 1f;
            any |= loudest > Ceiling;
        }
        if (!any) return;
        float attack = 1f / (0.005f * rate), release = 1f / (0.08f * rate);
        for (int i = frames - 2; i >= 0; i--) gain[i] = Math.Min(gain[i], gain[i + 1] + attack);
        for (int i = 1; i < frames; i++) gain[i] = Math.Min(gain[i], gain[i - 1] + release);
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) samples[i * channels + c] *= gain[i];
    }

    /// <summary>The two stages of the K-weighting filter, designed for any sample rate.</summary>
    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }

        // the head's acoustic effect: about +4 dB above 2 kHz
        public static Biquad HighShelf(int rate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        // the low end counts little
        public static Biquad HighPass(int rate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
            return new(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }
}
