using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>Hands on only the frames [<paramref name="skip"/>, <paramref name="skip"/> + <paramref name="take"/>) of what it is given.</summary>
public sealed class PcmWindow(IPcmSink next, int channels, long skip, long take) : IPcmSink
{
    long _at;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        long count = interleaved.Length / channels;
        long from = Math.Max(_at, skip), to = Math.Min(_at + count, skip + take);
        if (to > from) next.Write(interleaved.Slice((int)(from - _at) * channels, (int)(to - from) * channels));
        _at += count;
    }

    public void End() => next.End();
}
