using OggVorbisEncoder;
using StbImageWriteSharp;

namespace QVPlay.Game.Tests.Songdata;

/// <summary>Real song files: Ogg Vorbis tones, PNG pages, charts and lyrics.</summary>
static class SongFixtures
{
    public const string Chart = "10|0.25|2.0|2|3=2.0|4.0=40|1.0|0|0\n44|2.5|0.5|1\n52|3.0|0|0";
    public const string Lyrics = "1.0|First line\n3.5|Second line";

    static readonly Lazy<byte[]> s_tone = new(() => Tone(0.25f));

    /// <summary>A quarter second of a 440 Hz mono tone at 22,050 Hz.</summary>
    public static byte[] Ogg => s_tone.Value;

    public static byte[] Tone(float seconds, int sampleRate = 22050)
    {
        var frames = (int)(seconds * sampleRate);
        var samples = new float[1][] { new float[frames] };
        for (var i = 0; i < frames; i++) samples[0][i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / sampleRate);

        var info = VorbisInfo.InitVariableBitRate(1, sampleRate, 0.5f);
        var stream = new OggStream(1234);
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var output = new MemoryStream();
        Flush(stream, output, force: true);

        var state = ProcessingState.Create(info);
        state.WriteData(samples, frames);
        state.WriteEndOfStream();
        while (!stream.Finished && state.PacketOut(out var packet))
        {
            stream.PacketIn(packet);
            Flush(stream, output, force: false);
        }
        Flush(stream, output, force: true);
        return output.ToArray();
    }

    static void Flush(OggStream stream, Stream output, bool force)
    {
        while (stream.PageOut(out var page, force))
        {
            output.Write(page.Header, 0, page.Header.Length);
            output.Write(page.Body, 0, page.Body.Length);
        }
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte shade = 200)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = shade;
            rgba[i + 1] = 100;
            rgba[i + 2] = 50;
            rgba[i + 3] = 255;
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>
    /// True once the engine decodes Ogg Vorbis. Until then a song's clips cannot be loaded, and tests that need
    /// them check the refusal the loader gives instead.
    /// </summary>
    public static bool AudioDecodes { get; } =
        Engine.Audio.AudioClip.FromOgg(Ogg, "probe", new Engine.Log { Sink = null }) is not null;
}
