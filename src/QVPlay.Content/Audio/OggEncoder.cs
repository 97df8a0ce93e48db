using OggVorbisEncoder;

namespace QVPlay.Content.Audio;

/// <summary>Mono PCM to Ogg Vorbis. Deterministic: the stream serial comes from the caller.</summary>
public static class OggEncoder
{
    public const int SampleRate = 22050;

    /// <summary>
    /// The encoder drops its first block of frames (512 at 22.05 kHz); that much silence goes in
    /// front so the decoded audio starts exactly at the chart's time zero.
    /// </summary>
    public const int DroppedFrames = 512;

    public static byte[] Encode(float[] pcm, int serial, float quality = 0.4f)
    {
        var info = VorbisInfo.InitVariableBitRate(1, SampleRate, quality);
        var ogg = new OggStream(serial);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var output = new MemoryStream();
        while (ogg.PageOut(out var page, true)) WritePage(output, page);

        var state = ProcessingState.Create(info);
        var padded = new float[pcm.Length + DroppedFrames];
        Array.Copy(pcm, 0, padded, DroppedFrames, pcm.Length);
        const int block = 1024;
        var buffer = new float[1][];
        for (int pos = 0; pos < padded.Length; pos += block)
        {
            int n = Math.Min(block, padded.Length - pos);
            buffer[0] = padded.AsSpan(pos, n).ToArray();
            state.WriteData(buffer, n);
            Drain(state, ogg, output);
        }
        state.WriteEndOfStream();
        Drain(state, ogg, output);
        // the last pages are held back until forced out
        while (ogg.PageOut(out var last, true)) WritePage(output, last);
        return output.ToArray();
    }

    static void Drain(ProcessingState state, OggStream ogg, Stream output)
    {
        while (!ogg.Finished && state.PacketOut(out var packet))
        {
            ogg.PacketIn(packet);
            while (!ogg.Finished && ogg.PageOut(out var page, false)) WritePage(output, page);
        }
    }

    static void WritePage(Stream output, OggPage page)
    {
        output.Write(page.Header, 0, page.Header.Length);
        output.Write(page.Body, 0, page.Body.Length);
    }
}
