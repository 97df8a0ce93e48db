/*
 * Decodes a whole Ogg Vorbis file into memory as float samples, so that tests can measure its
 * length and loudness.
 */
using NVorbis;

namespace QVPlay.Content.Tests;

/// <summary>Decodes Ogg Vorbis with the same library the game plays it with.</summary>
static class Ogg
{
    public sealed record Clip(float[] Samples, int Rate, int Channels)
    {
        /// <summary>
        /// Samples holds all channels interleaved: 88200 stereo samples at 44100 Hz last one
        /// second.
        /// </summary>
        public double Seconds => Samples.Length / (double)Channels / Rate;
        public float Peak => Samples.Length == 0 ? 0 : Samples.Max(Math.Abs);
    }

    public static Clip Decode(byte[] ogg)
    {
        using var reader = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        var all = new List<float>();
        var buffer = new float[4096];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, n).ToArray());
        return new Clip(all.ToArray(), reader.SampleRate, reader.Channels);
    }
}
