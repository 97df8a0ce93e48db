using OggVorbisEncoder;

namespace QVPlay.Content.Audio;

/// <summary>PCM to Ogg Vorbis. Deterministic: the stream serial comes from the caller.</summary>
public static class OggEncoder
{
    /// <summary>
    /// The encoder drops its first block of frames (a quarter of its long block, which is twice as long at 44.1 kHz);
    /// that much silence goes in front so the decoded audio starts exactly at the chart's time zero.
    /// </summary>
    public static int DroppedFrames(int sampleRate) => sampleRate switch
    {
        Synth.Rate => 512,
        SoundFontTrack.Rate => 1024,
        _ => throw new ArgumentException($"no encoder set-up measured for {sampleRate} Hz"),
    };

    public static byte[] Encode(Pcm pcm, int serial, float quality = 0.4f)
    {
        var format = (pcm.Channels, pcm.SampleRate);
        FormatGate.Enter(format);
        try
        {
            return EncodeAlone(pcm, serial, quality);
        }
        finally
        {
            FormatGate.Exit();
        }
    }

    static byte[] EncodeAlone(Pcm pcm, int serial, float quality)
    {
        int channels = pcm.Channels;
        var info = VorbisInfo.InitVariableBitRate(channels, pcm.SampleRate, quality);
        var ogg = new OggStream(serial);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var output = new MemoryStream();
        while (ogg.PageOut(out var page, true)) WritePage(output, page);

        var state = ProcessingState.Create(info);
        int lead = DroppedFrames(pcm.SampleRate), frames = lead + pcm.Frames;
        const int block = 1024;
        var buffer = new float[channels][];
        for (int c = 0; c < channels; c++) buffer[c] = new float[block];
        for (int pos = 0; pos < frames; pos += block)
        {
            int n = Math.Min(block, frames - pos);
            for (int c = 0; c < channels; c++)
                for (int i = 0; i < n; i++)
                {
                    int source = pos + i - lead;
                    buffer[c][i] = source < 0 ? 0f : pcm.Samples[source * channels + c];
                }
            state.WriteData(buffer, n);
            Drain(state, ogg, output);
        }
        state.WriteEndOfStream();
        Drain(state, ogg, output);
        // the last pages are held back until forced out
        while (ogg.PageOut(out var last, true)) WritePage(output, last);
        return output.ToArray();
    }

    /// <summary>
    /// The encoder library shares its set-up tables between streams: streams of one format run side by side, but one of
    /// another format corrupts them (it failed with index and divide-by-zero errors), so it waits until they are done.
    /// </summary>
    static class FormatGate
    {
        static readonly object s_lock = new();
        static (int Channels, int Rate) s_format;
        static int s_running;
        // set while a stream of another format waits: no new stream starts until the running ones are done
        static bool s_draining;

        public static void Enter((int Channels, int Rate) format)
        {
            lock (s_lock)
            {
                while (s_running > 0 && (s_draining || s_format != format))
                {
                    if (s_format != format) s_draining = true;
                    Monitor.Wait(s_lock);
                }
                s_format = format;
                s_running++;
            }
        }

        public static void Exit()
        {
            lock (s_lock)
            {
                if (--s_running > 0) return;
                s_draining = false;
                Monitor.PulseAll(s_lock);
            }
        }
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
