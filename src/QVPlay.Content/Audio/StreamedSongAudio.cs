using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>A song's two tracks and its pre-listening clip as Ogg Vorbis.</summary>
public sealed record EncodedSongAudio(byte[] Band, byte[] Part, byte[] Preview);

/// <summary>
/// Brings a song's two tracks to <see cref="Loudness.SongLufs"/> and encodes them without holding either whole: each
/// is measured first (<see cref="IMusicTrack.MeasureLoudness"/>), then rendered again through the gain and the limiter
/// straight into its encoder, which runs on a thread of its own. The two tracks go side by side, and the clip is encoded
/// as soon as both have passed its excerpt.
/// </summary>
public static class StreamedSongAudio
{
    public static EncodedSongAudio Encode(IMusicTrack band, IMusicTrack part, uint seed, double previewFrom, double previewSeconds, Action<float>? progress = null)
    {
        if (band.Channels != part.Channels || band.SampleRate != part.SampleRate) throw new ArgumentException("the tracks differ in format");
        int channels = band.Channels, rate = band.SampleRate;
        double bandLufs = 0, partLufs = 0;
        Parallel.Invoke(() => bandLufs = band.MeasureLoudness(), () => partLufs = part.MeasureLoudness());
        progress?.Invoke(0.2f);

        var (start, frames) = SongAudio.PreviewFrames(band.Frames, rate, previewFrom, previewSeconds);
        var clip = new PreviewMix(channels, rate, start, frames, tracks: 2);
        var preview = Task.Run(async () => OggEncoder.Encode(await clip.Clip, (int)seed + 3));
        byte[]? bandOgg = null, partOgg = null;
        try
        {
            Parallel.Invoke(
                () => bandOgg = Stream(band, bandLufs, (int)seed, clip, f => progress?.Invoke(0.2f + 0.8f * f)),
                () => partOgg = Stream(part, partLufs, (int)seed + 1, clip, null));
        }
        catch
        {
            clip.Abandon();
            throw;
        }
        return new EncodedSongAudio(bandOgg!, partOgg!, preview.GetAwaiter().GetResult());
    }

    /// <summary>
    /// One track: render, gain and limiter, the clip's excerpt taken on the way, the encoder on its own thread. The
    /// encoder starts as the track does: a stream of another format waiting to encode may hold back the next one, and
    /// both tracks' encoders waiting side by side would wait on each other.
    /// </summary>
    static byte[] Stream(IMusicTrack track, double lufs, int serial, PreviewMix clip, Action<float>? progress)
    {
        using var writer = new OggEncoder.Writer(track.Channels, track.SampleRate, serial);
        using var pipe = new PipedSink(writer);
        IPcmSink encode = progress is null ? pipe : new Progress(pipe, track.Frames, track.Channels, progress);
        track.Render(new Limiter(track.Channels, track.SampleRate, Loudness.GainFor(lufs), clip.Tap(encode)));
        return writer.ToArray();
    }

    /// <summary>Tells the share of the track that has passed.</summary>
    sealed class Progress(IPcmSink next, int frames, int channels, Action<float> tell) : IPcmSink
    {
        long _at;

        public void Write(ReadOnlySpan<float> interleaved)
        {
            next.Write(interleaved);
            _at += interleaved.Length / channels;
            tell(Math.Min(1f, _at / (float)Math.Max(1, frames)));
        }

        public void End() => next.End();
    }
}
