using OggVorbisEncoder;
using QVPlay.Engine.Audio;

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
        using var writer = new Writer(pcm.Channels, pcm.SampleRate, serial, quality);
        writer.Write(pcm.Samples);
        writer.End();
        return writer.ToArray();
    }

    /// <summary>
    /// The audio as a chained file of up to <paramref name="pieces"/> streams encoded side by side (serials from
    /// <paramref name="serial"/> on), which decode back to back as one: the encoder extrapolates a stream's start and
    /// end from the audio inside it.
    /// </summary>
    public static byte[] EncodeInPieces(Pcm pcm, int serial, int pieces)
    {
        int frames = pcm.Frames, channels = pcm.Channels, lead = DroppedFrames(pcm.SampleRate);
        pieces = Math.Clamp(Math.Min(pieces, frames / (2 * lead)), 1, pieces);
        var parts = new ByteSegments[pieces];
        Parallel.For(0, pieces, k =>
        {
            int from = (int)((long)frames * k / pieces), to = (int)((long)frames * (k + 1) / pieces);
            using var writer = new Writer(channels, pcm.SampleRate, serial + k);
            writer.Write(pcm.Samples.AsSpan(from * channels, (to - from) * channels));
            writer.End();
            parts[k] = writer.Output;
        });
        return ByteSegments.Join(parts);
    }

    /// <summary>
    /// An Ogg Vorbis stream encoded as its audio is written, block by block; <see cref="ToArray"/> after
    /// <see cref="End"/>. Other formats' streams wait until it is ended or disposed.
    /// </summary>
    public sealed class Writer : IPcmSink, IDisposable
    {
        const int Block = 1024;

        readonly int _channels;
        readonly OggStream _ogg;
        readonly ProcessingState _state;
        readonly ByteSegments _output = new();
        readonly float[][] _buffer;
        bool _inGate, _ended;

        public Writer(int channels, int rate, int serial, float quality = 0.4f)
        {
            int lead = DroppedFrames(rate);
            FormatGate.Enter((channels, rate));
            _inGate = true;
            _channels = channels;
            var info = VorbisInfo.InitVariableBitRate(channels, rate, quality);
            _ogg = new OggStream(serial);
            _ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
            _ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
            _ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
            while (_ogg.PageOut(out var page, true)) WritePage(_output, page);
            _state = ProcessingState.Create(info);
            _buffer = new float[channels][];
            for (int c = 0; c < channels; c++) _buffer[c] = new float[Block];
            Write(new float[lead * channels]);
        }

        public void Write(ReadOnlySpan<float> interleaved)
        {
            int frames = interleaved.Length / _channels;
            for (int pos = 0; pos < frames; pos += Block)
            {
                int n = Math.Min(Block, frames - pos);
                for (int c = 0; c < _channels; c++)
                    for (int i = 0; i < n; i++) _buffer[c][i] = interleaved[(pos + i) * _channels + c];
                _state.WriteData(_buffer, n);
                Drain(_state, _ogg, _output);
                GarbageBound.Check();
            }
        }

        public void End()
        {
            if (_ended) return;
            _ended = true;
            _state.WriteEndOfStream();
            Drain(_state, _ogg, _output);
            // the last pages are held back until forced out
            while (_ogg.PageOut(out var last, true)) WritePage(_output, last);
            Dispose();
        }

        public byte[] ToArray() => Output.ToArray();

        /// <summary>The stream's bytes, once it has ended.</summary>
        public ByteSegments Output => _ended ? _output : throw new InvalidOperationException("the stream has not ended");

        public void Dispose()
        {
            if (!_inGate) return;
            _inGate = false;
            FormatGate.Exit();
        }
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

    static void Drain(ProcessingState state, OggStream ogg, ByteSegments output)
    {
        while (!ogg.Finished && state.PacketOut(out var packet))
        {
            ogg.PacketIn(packet);
            while (!ogg.Finished && ogg.PageOut(out var page, false)) WritePage(output, page);
        }
    }

    static void WritePage(ByteSegments output, OggPage page)
    {
        output.Append(page.Header);
        output.Append(page.Body);
    }
}
