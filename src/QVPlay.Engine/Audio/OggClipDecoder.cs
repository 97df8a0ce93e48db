using NVorbis;

namespace QVPlay.Engine.Audio;

/// <summary>
/// Checks an Ogg Vorbis file up front (headers, complete last page) and decodes the audio on a
/// background thread into the clip, so a long song is playable within milliseconds.
/// </summary>
static class OggClipDecoder
{
    const int ChunkFrames = 8192;
    const int MaxSeconds = 60 * 60;

    public static AudioClip? Open(byte[] bytes, string name, Log log)
    {
        if (!TryReadLength(bytes, out long totalFrames, out string? reason))
        {
            log.Warning($"audio clip '{name}' not loaded: {reason}");
            return null;
        }
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (reader.Channels is < 1 or > 2 || reader.SampleRate <= 0)
            {
                log.Warning($"audio clip '{name}' not loaded: {reader.Channels} channels at {reader.SampleRate} Hz");
                reader.Dispose();
                return null;
            }
            // the length comes from the file: bound it before allocating for it
            if (totalFrames > (long)reader.SampleRate * MaxSeconds)
            {
                log.Warning($"audio clip '{name}' not loaded: claims {totalFrames} frames, longer than an hour");
                reader.Dispose();
                return null;
            }
        }
        catch (Exception e)
        {
            log.Warning($"audio clip '{name}' not loaded: not Ogg Vorbis ({e.Message})");
            return null;
        }

        var clip = new AudioClip(name, reader.Channels, reader.SampleRate, totalFrames);
        Task.Factory.StartNew(() => Decode(reader, clip, log), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return clip;
    }

    static void Decode(VorbisReader reader, AudioClip clip, Log log)
    {
        try
        {
            var buffer = new float[ChunkFrames * clip.Channels];
            long frame = 0;
            while (frame < clip.Frames)
            {
                int read = reader.ReadSamples(buffer, 0, buffer.Length);
                if (read <= 0) break;
                clip.Store(frame, buffer.AsSpan(0, read));
                frame += read / clip.Channels;
            }
            if (frame < clip.Frames)
                log.Warning($"audio clip '{clip.Name}': stream ended at frame {frame} of {clip.Frames}");
        }
        catch (Exception e)
        {
            log.Warning($"audio clip '{clip.Name}': decoding stopped ({e.Message}); the rest is silent");
        }
        finally
        {
            reader.Dispose();
            clip.MarkDecoded();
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
