using System.Numerics;

namespace QVPlay.Engine.Audio;

/// <summary>
/// Keeps the last second or so of the mix (mono) as the mixing thread writes it, and transforms the
/// window that ends at the frame heard now. A torn read only disturbs one visualiser frame.
/// </summary>
sealed class SpectrumAnalyzer
{
    const int RingSize = 1 << 16;
    const int MinFft = 64, MaxFft = 16384;

    readonly IAudioOutput _output;
    readonly float[] _ring = new float[RingSize];
    Complex[] _buffer = Array.Empty<Complex>();
    float[] _window = Array.Empty<float>();

    public SpectrumAnalyzer(IAudioOutput output) => _output = output;

    /// <summary>Mixing thread.</summary>
    public void Write(long mixFrame, ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        for (int i = 0; i < left.Length; i++)
            _ring[(int)((mixFrame + i) & (RingSize - 1))] = 0.5f * (left[i] + right[i]);
    }

    /// <summary>Main thread.</summary>
    public void Read(Span<float> bins)
    {
        bins.Clear();
        if (bins.IsEmpty) return;
        int size = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)bins.Length * 2), MinFft, MaxFft);
        if (_buffer.Length != size) Prepare(size);

        long end = _output.AudibleFrame;
        long start = end - size;
        float windowSum = 0;
        for (int i = 0; i < size; i++)
        {
            long f = start + i;
            float s = f < 0 ? 0f : _ring[(int)(f & (RingSize - 1))];
            _buffer[i] = new Complex(s * _window[i], 0);
            windowSum += _window[i];
        }
        FftSharp.FFT.Forward(_buffer.AsSpan());
        float scale = 2f / windowSum;
        int count = Math.Min(bins.Length, size / 2);
        for (int i = 0; i < count; i++) bins[i] = (float)_buffer[i].Magnitude * scale;
    }

    void Prepare(int size)
    {
        _buffer = new Complex[size];
        _window = new float[size];
        for (int i = 0; i < size; i++) _window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
    }
}
