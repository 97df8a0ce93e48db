using OggVorbisEncoder;

namespace QVPlay.Testing.Audio;

/// <summary>Ogg Vorbis files made at test time from PCM.</summary>
public static class OggFixtures
{
    /// <summary>
    /// Frames the encoder loses at the start of its output (1024 at 44.1 kHz, 512 at 22.05 kHz):
    /// a fixture that must start on time is padded by this much.
    /// </summary>
    public static int EncoderLeadIn(int sampleRate) => sampleRate >= 32000 ? 1024 : 512;

    /// <summary>Encodes planar float PCM (one array per channel).</summary>
    public static byte[] Encode(float[][] channels, int sampleRate, float quality = 0.5f, int serial = 1234)
    {
        var output = new MemoryStream();
        var info = VorbisInfo.InitVariableBitRate(channels.Length, sampleRate, quality);
        var ogg = new OggStream(serial);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        Flush(ogg, output, force: true);

        var state = ProcessingState.Create(info);
        const int chunk = 1024;
        int length = channels[0].Length;
        for (int at = 0; at <= length; at += chunk)
        {
            if (at == length) state.WriteEndOfStream();
            else state.WriteData(channels, Math.Min(chunk, length - at), at);
            while (!ogg.Finished && state.PacketOut(out var packet))
            {
                ogg.PacketIn(packet);
                Flush(ogg, output, force: false);
            }
        }
        Flush(ogg, output, force: true);
        return output.ToArray();
    }

    /// <summary>A sine tone of <paramref name="seconds"/>, the same on every channel.</summary>
    public static byte[] Tone(double frequency, double seconds, int sampleRate, int channelCount, float amplitude = 0.5f, int serial = 1234)
    {
        var mono = Tones.Sine(frequency, seconds, sampleRate, amplitude);
        var channels = new float[channelCount][];
        for (int c = 0; c < channelCount; c++) channels[c] = mono;
        return Encode(channels, sampleRate, serial: serial);
    }

    static void Flush(OggStream ogg, Stream output, bool force)
    {
        while (ogg.PageOut(out var page, force))
        {
            output.Write(page.Header, 0, page.Header.Length);
            output.Write(page.Body, 0, page.Body.Length);
        }
    }
}
