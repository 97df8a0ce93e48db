using NVorbis.Contracts;
using NVorbis.Ogg;
using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Audio;

/// <summary>
/// Checks an Ogg Vorbis file up front (headers, complete last page, sizes against the file's own size) and decodes
/// the audio on a background thread into the clip, so a long song is playable within milliseconds. A watchdog ends
/// a decode that yields no samples for <see cref="StallLimit"/>: the clip is then complete but damaged (the rest
/// is silent). Nothing but null comes out of a bad file.
/// </summary>
static class OggClipDecoder
{
    const int ChunkFrames = 8192;
    const int MaxSeconds = 60 * 60;
    const int MaxSampleRate = 192_000;

    /// <summary>A Vorbis packet takes at least one byte of the file and yields at most 4096 frames.</summary>
    const long MaxFramesPerFileByte = 4096;

    /// <summary>Decoded 16-bit samples of one clip, whatever budget it is given.</summary>
    const long MaxClipBytes = 1L << 30;

    static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(2);

    public static AudioClip? Open(byte[] bytes, string name, Log log, DecodeBudget? budget)
    {
        try
        {
            return TryOpen(bytes, name, log, budget);
        }
        catch (Exception e)
        {
            // the header reader reports damage in several ways; none of them may reach the caller
            var why = e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message;
            log.Warning($"audio clip '{name}' not loaded: not Ogg Vorbis ({why})");
            return null;
        }
    }

    static AudioClip? TryOpen(byte[] bytes, string name, Log log, DecodeBudget? budget)
    {
        if (!TryReadLength(bytes, out long totalFrames, out string? reason)) return Refuse(log, name, reason!);
        var watch = new DecodeWatch(bytes, StallLimit);
        // the headers are read on the decode thread too, so a reader that never returns holds no caller
        var opening = Task.Factory.StartNew(() => VorbisStream.Open(watch), watch.Token,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!WaitWhileRunnable(opening))
        {
            watch.Cancel();
            return Refuse(log, name, $"headers not read within {StallLimit.TotalSeconds} s");
        }
        var reader = opening.Result;
        var problem = reader.Channels is < 1 or > 2 || reader.SampleRate is <= 0 or > MaxSampleRate
            ? $"{reader.Channels} channels at {reader.SampleRate} Hz"
            : totalFrames > (long)reader.SampleRate * MaxSeconds ? $"claims {totalFrames} frames, longer than an hour"
            : totalFrames > bytes.LongLength * MaxFramesPerFileByte ? $"claims {totalFrames} frames, more than {bytes.Length} bytes can hold"
            : totalFrames * reader.Channels * 2 > MaxClipBytes ? $"claims {totalFrames} frames, more than a clip may hold"
            : null;
        var pcmBytes = totalFrames * reader.Channels * 2;
        if (problem is null && budget is not null && !budget.TryTake(pcmBytes)) problem = "its samples " + budget.Refusal(pcmBytes);
        if (problem is not null)
        {
            reader.Dispose();
            return Refuse(log, name, problem);
        }

        var clip = new AudioClip(name, reader.Channels, reader.SampleRate, totalFrames, watch.Cancel);
        Task.Factory.StartNew(() => Decode(reader, clip, watch, log), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        watch.Start(clip, log);
        return clip;
    }

    /// <summary>
    /// Waits for <paramref name="task"/> for <see cref="StallLimit"/>, counting only steps that came back on time: on a
    /// machine so busy that the waiting itself is late, the reader is starved too, not stuck.
    /// </summary>
    static bool WaitWhileRunnable(Task task)
    {
        const int StepMs = 100;
        long counted = 0;
        var last = Environment.TickCount64;
        while (!task.Wait(StepMs))
        {
            var now = Environment.TickCount64;
            if (now - last <= 2 * StepMs) counted += now - last;
            last = now;
            if (counted >= StallLimit.TotalMilliseconds) return false;
        }
        return true;
    }

    static AudioClip? Refuse(Log log, string name, string reason)
    {
        log.Warning($"audio clip '{name}' not loaded: {reason}");
        return null;
    }

    static void Decode(VorbisStream reader, AudioClip clip, DecodeWatch watch, Log log)
    {
        try
        {
            var buffer = new float[ChunkFrames * clip.Channels];
            long frame = 0;
            while (frame < clip.Frames && !watch.Token.IsCancellationRequested)
            {
                int read = reader.Decoder.Read(buffer, 0, buffer.Length);
                if (read <= 0) break;
                if (watch.Token.IsCancellationRequested) break;
                clip.Store(frame, buffer.AsSpan(0, read));
                frame += read / clip.Channels;
            }
            if (frame < clip.Frames && !watch.Token.IsCancellationRequested)
                log.Warning($"audio clip '{clip.Name}': stream ended at frame {frame} of {clip.Frames}");
        }
        catch (OperationCanceledException)
        {
            // stopped or given up by the watchdog, which has said why
        }
        catch (Exception e)
        {
            log.Warning($"audio clip '{clip.Name}': decoding stopped ({e.Message}); the rest is silent");
        }
        finally
        {
            watch.Finish();
            reader.Dispose();
            clip.MarkDecoded();
        }
    }

    /// <summary>The first logical stream of the file, decoded packet by packet under the watch's cancellation.</summary>
    sealed class VorbisStream(ContainerReader container, NVorbis.StreamDecoder decoder) : IDisposable
    {
        public NVorbis.StreamDecoder Decoder => decoder;
        public int Channels => decoder.Channels;
        public int SampleRate => decoder.SampleRate;

        public static VorbisStream Open(DecodeWatch watch)
        {
            IPacketProvider? first = null;
            var container = new ContainerReader(watch.Stream, closeOnDispose: true);
            container.NewStreamCallback = packets =>
            {
                first ??= packets;
                return ReferenceEquals(first, packets);
            };
            try
            {
                if (!container.TryInit() || first is null) throw new InvalidDataException("no logical stream");
                return new VorbisStream(container, new NVorbis.StreamDecoder(new WatchedPackets(first, watch.Token)) { ClipSamples = true });
            }
            catch
            {
                container.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            decoder.Dispose();
            container.Dispose();
        }
    }

    /// <summary>
    /// The length is the granule position of the last page, which must end exactly at the end of the
    /// file: a file cut short ends inside a page. (Not every encoder flags the last page, so the
    /// end-of-stream flag is not required.)
    /// </summary>
    static bool TryReadLength(byte[] bytes, out long frames, out string? reason)
    {
        frames = 0;
        if (bytes.Length < 58 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S')
        {
            reason = "not an Ogg file";
            return false;
        }
        int last = LastPageStart(bytes);
        if (last < 0 || !PageFits(bytes, last))
        {
            reason = "truncated (no complete last page)";
            return false;
        }
        frames = BitConverter.ToInt64(bytes, last + 6);
        if (frames <= 0)
        {
            reason = "no audio";
            return false;
        }
        reason = null;
        return true;
    }

    static int LastPageStart(byte[] b)
    {
        for (int i = b.Length - 27; i >= 0; i--)
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S' && b[i + 4] == 0 && PageFits(b, i))
                return i;
        return -1;
    }

    static bool PageFits(byte[] b, int start)
    {
        if (start + 27 > b.Length) return false;
        int segments = b[start + 26];
        if (start + 27 + segments > b.Length) return false;
        int body = 0;
        for (int i = 0; i < segments; i++) body += b[start + 27 + i];
        return start + 27 + segments + body == b.Length;
    }
}
