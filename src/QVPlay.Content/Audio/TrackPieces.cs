using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// A track cut into pieces that are rendered, limited and encoded side by side, each as an Ogg Vorbis stream of its
/// own; the file holds the streams one after another and they decode back to back. A piece's synthesizer starts
/// shortly before the piece (<see cref="IMusicTrack.RenderRange"/>), so two pieces sound a little different where they
/// meet (the chorus's sweep, a note held from before the later one's start): the later piece takes over from the
/// earlier within <see cref="BlendFrames"/>. Both sides of a seam are given the same frames about it, taken once when
/// the track is measured, so the limiter runs on across the seam as it would through one stream.
/// </summary>
public sealed class TrackPieces
{
    /// <summary>A whole number of the loudness meter's 100 ms steps, so the pieces' steps are the whole track's.</summary>
    public const double PieceSeconds = 20;

    readonly long[] _starts;

    public TrackPieces(IMusicTrack track, double pieceSeconds = PieceSeconds)
    {
        Track = track;
        int rate = track.SampleRate;
        BlendFrames = rate / 20;
        BeforeFrames = Limiter.SettleFrames(rate);
        long size = (long)Math.Round(pieceSeconds * rate);
        if (size < 2L * (BeforeFrames + BlendFrames)) throw new ArgumentOutOfRangeException(nameof(pieceSeconds), "pieces too short to meet");
        // a last piece shorter than half the others is part of the one before
        var starts = new List<long> { 0 };
        for (long start = size; start + size / 2 <= track.Frames; start += size) starts.Add(start);
        _starts = [.. starts];
    }

    public IMusicTrack Track { get; }

    public int Count => _starts.Length;

    public long Start(int piece) => _starts[piece];

    public long End(int piece) => piece + 1 < Count ? _starts[piece + 1] : Track.Frames;

    /// <summary>The frames over which a piece takes over from the one before, from its own first frame on.</summary>
    public int BlendFrames { get; }

    /// <summary>The frames before a seam that the piece after it is given too: its limiter settles on them.</summary>
    int BeforeFrames { get; }

    /// <summary>Where piece <c>k</c> begins (k &gt; 0): the last frames of the piece before, and the blend of the two after it.</summary>
    public sealed record Seam(float[] Before, float[] Blended);

    /// <summary>
    /// The first pass over one piece: its loudness steps, and what it gives the seams on either side of it (its first
    /// <see cref="BlendFrames"/>, its last <see cref="BeforeFrames"/> and the <see cref="BlendFrames"/> it would play
    /// past its end).
    /// </summary>
    public sealed record Measured(IReadOnlyList<double> Steps, int StepFrames, float[] Head, float[] Tail);

    public Measured Measure(int piece)
    {
        int channels = Track.Channels;
        long start = Start(piece), frames = End(piece) - start;
        bool last = piece + 1 == Count;
        var meter = new LoudnessMeter(channels, Track.SampleRate);
        var head = new float[piece > 0 ? BlendFrames * channels : 0];
        var tail = new float[last ? 0 : (BeforeFrames + BlendFrames) * channels];
        Track.RenderRange(start, last ? End(piece) : End(piece) + BlendFrames, new PcmFanOut(
            new PcmWindow(meter, channels, 0, frames),
            new PcmWindow(new ArraySink(head), channels, 0, head.Length / channels),
            new PcmWindow(new ArraySink(tail), channels, frames - BeforeFrames, tail.Length / channels)));
        return new Measured(meter.Steps, meter.StepFrames, head, tail);
    }

    /// <summary>The track's integrated loudness from its pieces' steps, and its seams (index k for the start of piece k; none at 0).</summary>
    public (double Lufs, Seam?[] Seams) Join(IReadOnlyList<Measured> pieces)
    {
        double lufs = LoudnessMeter.Gated([.. pieces.SelectMany(p => p.Steps)], pieces[0].StepFrames);
        var seams = new Seam?[Count];
        int channels = Track.Channels, before = BeforeFrames * channels;
        for (int k = 1; k < Count; k++)
        {
            var tail = pieces[k - 1].Tail;
            var head = pieces[k].Head;
            var blended = new float[head.Length];
            for (int i = 0; i < BlendFrames; i++)
            {
                // raised cosine: the two agree closely, so the sum holds the level through the blend
                float w = 0.5f - 0.5f * MathF.Cos(MathF.PI * (i + 0.5f) / BlendFrames);
                for (int c = 0; c < channels; c++)
                {
                    int at = i * channels + c;
                    blended[at] = (1 - w) * tail[before + at] + w * head[at];
                }
            }
            seams[k] = new Seam(tail[..before], blended);
        }
        return (lufs, seams);
    }

    /// <summary>
    /// The second pass over one piece: rendered again, through the gain and the limiter, straight into its own stream,
    /// whose encoder runs on a thread of its own. <paramref name="clip"/> takes the piece's frames of the excerpt;
    /// <paramref name="rendered"/> is told of each block.
    /// </summary>
    public ByteSegments Encode(int piece, float gain, Seam?[] seams, int serial, PreviewMix clip, Action<long> rendered)
    {
        int channels = Track.Channels, rate = Track.SampleRate;
        long start = Start(piece), end = End(piece);
        var from = seams[piece];
        var to = piece + 1 < Count ? seams[piece + 1] : null;
        using var writer = new OggEncoder.Writer(channels, rate, serial);
        using var pipe = new PipedSink(writer);
        // the limiter's first frames are the piece before's: it settles on them
        long first = from is null ? start : start - BeforeFrames;
        var limited = new PcmWindow(pipe, channels, start - first, end - start);
        var limiter = new Limiter(channels, rate, gain, clip.Tap(limited, first, start, end));
        if (from is not null) limiter.Write(from.Before);
        Track.RenderRange(start, end, new Spliced(limiter, from?.Blended ?? [], channels, rendered));
        // the limiter looks ahead across the seam into the piece after, as the stream would go on
        if (to is not null) limiter.Write(to.Blended);
        limiter.End();
        return writer.Output;
    }

    /// <summary>The render with its first frames given instead (the blend from the piece before); the end is the caller's.</summary>
    sealed class Spliced(IPcmSink next, float[] first, int channels, Action<long> rendered) : IPcmSink
    {
        int _at;
        float[]? _block;

        public void Write(ReadOnlySpan<float> interleaved)
        {
            rendered(interleaved.Length / channels);
            if (_at >= first.Length)
            {
                next.Write(interleaved);
                return;
            }
            var block = _block ??= new float[interleaved.Length];
            if (block.Length < interleaved.Length) block = _block = new float[interleaved.Length];
            interleaved.CopyTo(block);
            int given = Math.Min(first.Length - _at, interleaved.Length);
            first.AsSpan(_at, given).CopyTo(block);
            _at += given;
            next.Write(block.AsSpan(0, interleaved.Length));
        }

        public void End() { }
    }
}
