namespace QVPlay.Engine.Audio;

/// <summary>
/// Integrated loudness as ITU-R BS.1770 measures it, of audio as it streams past: the K-weighted energy per 100 ms
/// step (summed over the channels: front channels weigh 1), 400 ms blocks every 100 ms, the absolute gate at -70 LUFS
/// and the relative one 10 LU below. A started meter may first be warmed: its filters settle on audio not counted.
/// </summary>
public sealed class LoudnessMeter(int channels, int rate, long warmUpFrames = 0) : IPcmSink
{
    readonly Biquad[] _shelf = [.. Enumerable.Range(0, channels).Select(_ => Biquad.HighShelf(rate))];
    readonly Biquad[] _highPass = [.. Enumerable.Range(0, channels).Select(_ => Biquad.HighPass(rate))];
    readonly List<double> _steps = [];
    long _warm = warmUpFrames;
    double _energy;
    int _inStep;

    public int StepFrames { get; } = (int)(0.1 * rate);

    /// <summary>The energy of each whole step counted so far; a last, partial step is left out.</summary>
    public IReadOnlyList<double> Steps => _steps;

    public double Integrated => Gated(_steps, StepFrames);

    /// <summary>Integrated loudness from the K-weighted energy of each 100 ms step: four steps make a 400 ms block.</summary>
    public static double Gated(IReadOnlyList<double> steps, int stepFrames)
    {
        int block = 4 * stepFrames;
        var blocks = new List<double>();
        for (int first = 0; first + 4 <= steps.Count; first++) blocks.Add((steps[first] + steps[first + 1] + steps[first + 2] + steps[first + 3]) / block);
        static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);
        var loud = blocks.Where(z => Lufs(z) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        var gated = loud.Where(z => Lufs(z) > relative).ToList();
        return Lufs(gated.Average());
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        for (int i = 0; i + channels <= interleaved.Length; i += channels)
        {
            double e = 0;
            for (int c = 0; c < channels; c++)
            {
                double y = _highPass[c].Next(_shelf[c].Next(interleaved[i + c]));
                e += y * y;
            }
            if (_warm > 0)
            {
                _warm--;
                continue;
            }
            _energy += e;
            if (++_inStep < StepFrames) continue;
            _steps.Add(_energy);
            (_energy, _inStep) = (0, 0);
        }
    }

    public void End() { }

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
