using NVorbis;

namespace QVPlay.Content.Tests;

/// <summary>Decodes Ogg Vorbis with the same library the game plays it with: a chained file's streams one after another.</summary>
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
        var all = new List<float>();
        int rate = 0, channels = 0;
        foreach (var (offset, length) in Streams(ogg))
        {
            using var reader = new VorbisReader(new MemoryStream(ogg, offset, length), closeOnDispose: true);
            (rate, channels) = (reader.SampleRate, reader.Channels);
            var buffer = new float[4096];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        return new Clip(all.ToArray(), rate, channels);
    }

    /// <summary>The logical streams' bytes: each begins on a page flagged as a stream's first.</summary>
    public static List<(int Offset, int Length)> Streams(byte[] ogg)
    {
        var starts = new List<int>();
        for (int at = 0; at + 27 <= ogg.Length;)
        {
            if ((ogg[at + 5] & 2) != 0) starts.Add(at);
            int segments = ogg[at + 26], length = 27 + segments;
            for (int i = 0; i < segments; i++) length += ogg[at + 27 + i];
            at += length;
        }
        starts.Add(ogg.Length);
        return [.. starts.Zip(starts.Skip(1), (a, b) => (a, b - a))];
    }
}
