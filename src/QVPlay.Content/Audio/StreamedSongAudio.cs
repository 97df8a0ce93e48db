namespace QVPlay.Content.Audio;

/// <summary>A song's two tracks and its pre-listening clip as Ogg Vorbis.</summary>
public sealed record EncodedSongAudio(byte[] Band, byte[] Part, byte[] Preview);

/// <summary>
/// Brings a song's two tracks to <see cref="Loudness.SongLufs"/> and encodes them without holding either whole: each
/// is cut into pieces (<see cref="TrackPieces"/>) that are measured side by side, then rendered again through the gain
/// and the limiter straight into their encoders, a few pieces at a time. The clip is encoded as soon as the pieces
/// that hold its excerpt are done.
/// </summary>
public static class StreamedSongAudio
{
    /// <summary>
    /// Pieces encoded at once: each renders on one thread and encodes on another, and holds its encoder's buffers; two
    /// for every three cores keeps the cores busy while the pieces' render and encode take turns.
    /// </summary>
    static int PiecesAtOnce => Math.Max(2, Environment.ProcessorCount * 2 / 3);

    public static EncodedSongAudio Encode(IMusicTrack band, IMusicTrack part, uint seed, double previewFrom, double previewSeconds, Action<float>? progress = null)
    {
        if (band.Channels != part.Channels || band.SampleRate != part.SampleRate) throw new ArgumentException("the tracks differ in format");
        int channels = band.Channels, rate = band.SampleRate;
        TrackPieces[] tracks = [new(band), new(part)];
        var tell = new Progress(progress, tracks.Sum(t => 2L * t.Track.Frames));
        var (start, frames) = SongAudio.PreviewFrames(band.Frames, rate, previewFrom, previewSeconds);
        var clip = new PreviewMix(channels, rate, start, frames, tracks.Length);
        // in two pieces side by side: the clip is ready only as the last pieces holding it end
        var preview = Task.Run(async () => OggEncoder.EncodeInPieces(await clip.Clip, (int)seed + 3, 2));
        var streams = tracks.Select(t => new ByteSegments[t.Count]).ToArray();
        // each track goes on to its second pass as soon as it is measured, the quicker one's pieces first
        var each = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, PiecesAtOnce / tracks.Length) };
        try
        {
            Parallel.For(0, tracks.Length, i =>
            {
                var track = tracks[i];
                var measured = new TrackPieces.Measured[track.Count];
                Parallel.For(0, track.Count, k =>
                {
                    measured[k] = track.Measure(k);
                    tell.Add(track.End(k) - track.Start(k));
                });
                var (lufs, seams) = track.Join(measured);
                Parallel.For(0, track.Count, each, k =>
                    streams[i][k] = track.Encode(k, Loudness.GainFor(lufs), seams, (int)seed + i + 2 * k, clip, tell.Add));
            });
        }
        catch
        {
            clip.Abandon();
            throw;
        }
        clip.Finish();
        // the pieces' streams one after another: a chained Ogg file
        return new EncodedSongAudio(ByteSegments.Join(streams[0]), ByteSegments.Join(streams[1]), preview.GetAwaiter().GetResult());
    }

    /// <summary>Tells the share of both passes over both tracks done so far, never less than before, one call at a time.</summary>
    sealed class Progress(Action<float>? tell, long total)
    {
        readonly object _lock = new();
        long _done;
        float _told;

        public void Add(long frames)
        {
            if (tell is null) return;
            lock (_lock)
            {
                _done += frames;
                float share = Math.Min(1f, _done / (float)Math.Max(1, total));
                if (share - _told < 0.01f && share < 1) return;
                _told = share;
                tell(share);
            }
        }
    }
}
