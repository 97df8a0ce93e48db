using NVorbis.Contracts;
using NVorbis.Ogg;
using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Audio;

/// <summary>
/// Checks an Ogg Vorbis file up front (its pages, each stream's headers and format, sizes against the file's own size)
/// and decodes the audio on a background thread into the clip, so a long song is playable within milliseconds. A
/// chained file (streams one after another, as long songs are encoded in pieces side by side) plays as one clip,
/// each stream's audio where the one before ends. A watchdog ends a decode that yields no samples for
/// <see cref="StallLimit"/>: the clip is then complete but damaged (the rest is silent). Nothing but null comes out
/// of a bad file.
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
        if (!OggLayout.TryRead(bytes, out var streams, out string? reason)) return Refuse(log, name, reason!);
        var claim = Claims(streams, bytes.LongLength);
        long totalFrames = claim is null ? streams.Sum(s => s.Frames) : 0;
        var watch = new DecodeWatch(bytes, StallLimit);
        // the headers are read on the decode thread too, so a reader that never returns holds no caller
        var opening = Task.Factory.StartNew(() => VorbisStream.Open(watch, streams[0]), watch.Token,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!WaitWhileRunnable(opening))
        {
            watch.Cancel();
            return Refuse(log, name, $"headers not read within {StallLimit.TotalSeconds} s");
        }
        var reader = opening.Result;
        int different = streams.FindIndex(s => s.Channels != reader.Channels || s.SampleRate != reader.SampleRate);
        var problem = reader.Channels is < 1 or > 2 || reader.SampleRate is <= 0 or > MaxSampleRate
            ? $"{reader.Channels} channels at {reader.SampleRate} Hz"
            : different >= 0 ? $"stream {different + 1} of {streams.Count} is {streams[different].Channels} channels at {streams[different].SampleRate} Hz, not {reader.Channels} at {reader.SampleRate}"
            : claim is not null ? claim
            : totalFrames > (long)reader.SampleRate * MaxSeconds ? $"claims {totalFrames} frames, longer than an hour"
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
        Task.Factory.StartNew(() => Decode(reader, streams, clip, watch, log), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        watch.Start(clip, log);
        return clip;
    }

    /// <summary>Frames no file of these bytes can hold; the sum cannot overflow, as each part is bounded.</summary>
    static string? Claims(List<OggLayout.Stream> streams, long fileBytes)
    {
        long most = fileBytes * MaxFramesPerFileByte, total = 0;
        foreach (var s in streams)
        {
            total += s.Frames;
            if (s.Frames > most || total > most) return $"claims {total} frames, more than {fileBytes} bytes can hold";
        }
        return null;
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

    /// <summary>Each stream in turn, its frames from where the one before ends; a stream cut short leaves its rest silent.</summary>
    static void Decode(VorbisStream first, List<OggLayout.Stream> streams, AudioClip clip, DecodeWatch watch, Log log)
    {
        VorbisStream? reader = first;
        try
        {
            var buffer = new float[ChunkFrames * clip.Channels];
            long start = 0;
            for (int k = 0; k < streams.Count && !watch.Token.IsCancellationRequested; k++)
            {
                if (k > 0)
                {
                    reader!.Dispose();
                    reader = null;
                    reader = VorbisStream.Open(watch, streams[k]);
                    if (reader.Channels != clip.Channels || reader.SampleRate != clip.SampleRate)
                        throw new InvalidDataException($"stream {k + 1} is {reader.Channels} channels at {reader.SampleRate} Hz");
                }
                long end = start + streams[k].Frames, frame = start;
                while (frame < end && !watch.Token.IsCancellationRequested)
                {
                    int read = reader.Decoder.Read(buffer, 0, buffer.Length);
                    if (read <= 0) break;
                    if (watch.Token.IsCancellationRequested) break;
                    // the last packet may decode past the stream's end: the next stream starts there
                    int kept = (int)Math.Min(read / clip.Channels, end - frame) * clip.Channels;
                    clip.Store(frame, buffer.AsSpan(0, kept));
                    frame += kept / clip.Channels;
                }
                if (frame < end && !watch.Token.IsCancellationRequested)
                    log.Warning(streams.Count == 1
                        ? $"audio clip '{clip.Name}': stream ended at frame {frame} of {clip.Frames}"
                        : $"audio clip '{clip.Name}': stream {k + 1} of {streams.Count} ended at frame {frame - start} of {streams[k].Frames}");
                start = end;
            }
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
            reader?.Dispose();
            clip.MarkDecoded();
        }
    }

    /// <summary>One logical stream of the file, decoded packet by packet under the watch's cancellation.</summary>
    sealed class VorbisStream(ContainerReader container, NVorbis.StreamDecoder decoder) : IDisposable
    {
        public NVorbis.StreamDecoder Decoder => decoder;
        public int Channels => decoder.Channels;
        public int SampleRate => decoder.SampleRate;

        public static VorbisStream Open(DecodeWatch watch, OggLayout.Stream stream)
        {
            IPacketProvider? first = null;
            var container = new ContainerReader(watch.Part(stream.Offset, stream.Length), closeOnDispose: true);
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
}
