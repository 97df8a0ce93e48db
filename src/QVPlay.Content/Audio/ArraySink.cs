using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>Writes the blocks one after another into an array (which may be the one they are read from, behind the reader).</summary>
public sealed class ArraySink(float[] samples) : IPcmSink
{
    int _at;

    public float[] Samples => samples;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        interleaved.CopyTo(samples.AsSpan(_at));
        _at += interleaved.Length;
    }

    public void End() { }
}
