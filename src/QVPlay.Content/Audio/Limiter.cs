using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// Applies a gain and holds every sample under <see cref="Loudness.Ceiling"/>: the gain each frame needs, reached over
/// 5 ms before a peak and let go over 80 ms after it, so the limiting is not heard as a click. It looks those 5 ms
/// ahead, so it hands frames on that much later; <see cref="End"/> hands on the rest.
/// </summary>
public sealed class Limiter : IPcmSink
{
    const int Block = 4096;

    readonly IPcmSink _next;
    readonly int _channels, _ahead;
    readonly float _gain, _attack, _release;
    // the frames not yet handed on, with the gain each allows so far
    readonly float[] _frames, _allowed;
    readonly float[] _out;
    long _in, _done;
    int _outFrames;
    float _last = float.MaxValue;

    const float AttackSeconds = 0.005f, ReleaseSeconds = 0.08f;

    /// <summary>
    /// After this many frames the limiter hands on what any limiter given the same frames would, whatever came before
    /// them: a gain let go rises to the one the frames ask for within the release. A limiter begun that much early on
    /// the same audio carries on another's.
    /// </summary>
    public static int SettleFrames(int rate) => (int)MathF.Ceiling((ReleaseSeconds + AttackSeconds) * rate) + 2;

    public Limiter(int channels, int rate, float gain, IPcmSink next)
    {
        (_channels, _gain, _next) = (channels, gain, next);
        _attack = 1f / (AttackSeconds * rate);
        _release = 1f / (ReleaseSeconds * rate);
        // a peak further ahead than this asks for no less than full gain
        _ahead = (int)MathF.Ceiling(1 / _attack) + 1;
        _frames = new float[(_ahead + 1) * channels];
        _allowed = new float[_ahead + 1];
        _out = new float[Block * channels];
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int size = _ahead + 1;
        for (int i = 0; i + _channels <= interleaved.Length; i += _channels)
        {
            if (_in - _done == size) Release();
            int slot = (int)(_in % size);
            float loudest = 0;
            for (int c = 0; c < _channels; c++)
            {
                float s = interleaved[i + c] * _gain;
                _frames[slot * _channels + c] = s;
                loudest = Math.Max(loudest, Math.Abs(s));
            }
            float need = loudest > Loudness.Ceiling ? Loudness.Ceiling / loudest : 1f;
            _allowed[slot] = need;
            if (need < 1)
                for (long k = 1, back = Math.Min(_ahead, _in - _done); k <= back; k++)
                {
                    int earlier = (int)((_in - k) % size);
                    _allowed[earlier] = Math.Min(_allowed[earlier], need + k * _attack);
                }
            _in++;
        }
        Flush();
    }

    public void End()
    {
        while (_done < _in) Release();
        Flush();
        _next.End();
    }

    // the oldest frame: nothing still to come can lower its gain
    void Release()
    {
        int slot = (int)(_done % (_ahead + 1));
        float gain = Math.Min(_allowed[slot], _last + _release);
        _last = gain;
        for (int c = 0; c < _channels; c++) _out[_outFrames * _channels + c] = _frames[slot * _channels + c] * gain;
        _done++;
        if (++_outFrames == Block) Flush();
    }

    void Flush()
    {
        if (_outFrames == 0) return;
        _next.Write(_out.AsSpan(0, _outFrames * _channels));
        _outFrames = 0;
    }
}
