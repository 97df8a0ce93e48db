namespace QVPlay.Content.Audio;

/// <summary>Rendered audio: interleaved samples of <paramref name="Channels"/> channels.</summary>
public sealed record Pcm(float[] Samples, int Channels, int SampleRate)
{
    public int Frames => Samples.Length / Channels;

    public double Seconds => Frames / (double)SampleRate;

    public static Pcm Mono(float[] samples, int sampleRate) => new(samples, 1, sampleRate);
}
