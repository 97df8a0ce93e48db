using System.Numerics;
using System.Runtime.InteropServices;

namespace QVPlay.Engine.Audio;

/// <summary>
/// Streaming WSOLA time-stretch over a clip (random access, so it needs no input buffer):
/// Hann frames of 1024 at a synthesis hop of 512, each frame shifted within ±256 to best continue
/// the previous one (normalised cross-correlation of a mono mix, one offset for both channels).
/// Frames are placed from the caller's timeline, so tempo changes take effect at the next hop without
/// a jump, and the timeline is the exact playback position: a transient is heard when the timeline reaches it
/// (<see cref="Lead"/>), at every tempo.
/// </summary>
sealed class WsolaStretcher
{
    public const int FrameLength = 1024;
    public const int Hop = FrameLength / 2;
    public const int Search = 256;
    const int Overlap = FrameLength - Hop;
    const int Region = FrameLength + 2 * Search;

    static readonly float[] Window = CreateWindow();

    readonly float[] _tailL = new float[Overlap], _tailR = new float[Overlap];
    readonly float[] _outL = new float[Hop], _outR = new float[Hop];
    readonly float[] _regionL = new float[Region], _regionR = new float[Region], _regionMono = new float[Region];
    readonly float[] _targetL = new float[Overlap], _targetR = new float[Overlap], _targetMono = new float[Overlap];
    int _outIndex = Hop;
    bool _primed;
    double _prevFramePos;

    // A transient is carried by every frame whose window covers it, so it is heard a few times over, spaced
    // Hop × (1 - tempo) apart; the listener hears the first copy, which frames placed centred on the timeline put
    // early when slower (late when faster). Frames placed this share of a hop × (1 - tempo) later bring that copy
    // onto the timeline (measured: clicks at 80 places, median onset within 0.3 ms of the plain path's from 75 % to 120 %).
    const double OnsetShare = 0.55;

    /// <summary>Clip frames the frames are placed later than the centred placing at <paramref name="tempo"/> (negative: earlier).</summary>
    public static double Lead(double sigma, double tempo) => OnsetShare * Hop * (1.0 - tempo) * sigma;

    /// <summary>Frames of the current hop not yet taken.</summary>
    public int Available => Hop - _outIndex;


    /// <summary>Forget the past (after a seek, a new clip, or while the corrected path was off).</summary>
    public void Reset()
    {
        _primed = false;
        _outIndex = Hop;
    }

    /// <summary>
    /// Makes the next hop. <paramref name="timeline"/> is the clip position (frames) of the hop's first
    /// output frame; the clip is read <paramref name="sigma"/> clip frames per sample (resampling and
    /// pitch), and output advances <paramref name="tempo"/> samples of that per output frame. The frames are
    /// placed <paramref name="lead"/> clip frames later than centred (<see cref="Lead"/>).
    /// </summary>
    public void Produce(AudioClip clip, bool loop, double timeline, double sigma, double tempo, double lead)
    {
        // Each output sample mixes this frame (content ahead of the timeline by j(1 - tempo) at offset j)
        // and the previous one (a hop of input behind where output moved a hop); shifting the frame by a
        // hop × (1 - tempo) centres the mix on the timeline.
        double nominal = timeline - Hop * (1.0 - tempo) * sigma - lead;
        if (!_primed)
        {
            _prevFramePos = nominal - Hop * tempo * sigma;
            ClipSampler.Read(clip, _prevFramePos, sigma, loop, _regionL.AsSpan(0, FrameLength), _regionR.AsSpan(0, FrameLength));
            for (int i = 0; i < Overlap; i++)
            {
                float w = Window[Hop + i];
                _tailL[i] = _regionL[Hop + i] * w;
                _tailR[i] = _regionR[Hop + i] * w;
            }
            _primed = true;
        }

        ClipSampler.Read(clip, _prevFramePos + Hop * sigma, sigma, loop, _targetL, _targetR);
        ClipSampler.Read(clip, nominal - Search * sigma, sigma, loop, _regionL, _regionR);
        for (int i = 0; i < Overlap; i++) _targetMono[i] = _targetL[i] + _targetR[i];
        for (int i = 0; i < Region; i++) _regionMono[i] = _regionL[i] + _regionR[i];

        int best = BestOffset(_regionMono, _targetMono);
        _prevFramePos = nominal + (best - Search) * sigma;

        for (int i = 0; i < Hop; i++)
        {
            float w = Window[i];
            _outL[i] = _tailL[i] + _regionL[best + i] * w;
            _outR[i] = _tailR[i] + _regionR[best + i] * w;
        }
        for (int i = 0; i < Overlap; i++)
        {
            float w = Window[Hop + i];
            _tailL[i] = _regionL[best + Hop + i] * w;
            _tailR[i] = _regionR[best + Hop + i] * w;
        }
        _outIndex = 0;
    }

    /// <summary>Copies min(Available, span length) frames out; returns how many.</summary>
    public int Take(Span<float> left, Span<float> right)
    {
        int n = Math.Min(Available, left.Length);
        _outL.AsSpan(_outIndex, n).CopyTo(left);
        _outR.AsSpan(_outIndex, n).CopyTo(right);
        _outIndex += n;
        return n;
    }

    static int BestOffset(float[] region, float[] target)
    {
        var t = target.AsSpan();
        float energy = 0;
        for (int i = 0; i < Overlap; i++) energy += region[i] * region[i];
        int best = Search;
        float bestScore = float.NegativeInfinity;
        for (int d = 0; d <= 2 * Search; d++)
        {
            float c = Dot(region.AsSpan(d, Overlap), t);
            float score = energy > 1e-9f ? c / MathF.Sqrt(energy) : 0f;
            // prefer the natural position on ties (silence, constant signals)
            if (score > bestScore + 1e-7f || (score >= bestScore - 1e-7f && Math.Abs(d - Search) < Math.Abs(best - Search)))
            {
                bestScore = score;
                best = d;
            }
            if (d < 2 * Search)
            {
                float leaving = region[d], entering = region[d + Overlap];
                energy += entering * entering - leaving * leaving;
            }
        }
        return best;
    }

    static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var va = MemoryMarshal.Cast<float, Vector<float>>(a);
        var vb = MemoryMarshal.Cast<float, Vector<float>>(b);
        var acc = Vector<float>.Zero;
        for (int i = 0; i < va.Length; i++) acc += va[i] * vb[i];
        float sum = Vector.Sum(acc);
        for (int i = va.Length * Vector<float>.Count; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }

    static float[] CreateWindow()
    {
        // periodic Hann: two frames half a frame apart sum to exactly one
        var w = new float[FrameLength];
        for (int i = 0; i < FrameLength; i++) w[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FrameLength));
        return w;
    }
}
