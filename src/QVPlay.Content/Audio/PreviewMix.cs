using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// The pre-listening clip taken from tracks as they stream past, whole or in pieces rendered side by side: each tap
/// adds its frames of the excerpt into one buffer, so the clip costs one excerpt of memory however many tracks and
/// pieces there are.
/// </summary>
public sealed class PreviewMix(int channels, int rate, long start, int frames, int tracks)
{
    readonly float[] _mix = new float[frames * channels];
    readonly long _end = start + frames;
    readonly TaskCompletionSource<Pcm> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long _added;
    int _finished;

    /// <summary>The faded clip, once every track's frames of the excerpt are in (or <see cref="Finish"/>, the rest silent).</summary>
    public Task<Pcm> Clip => _done.Task;

    /// <summary>
    /// A pass-through on the way to <paramref name="next"/> whose first frame is the track's <paramref name="first"/>;
    /// it adds the excerpt's frames in [<paramref name="from"/>, <paramref name="to"/>), the piece of the track it owns.
    /// </summary>
    public IPcmSink Tap(IPcmSink next, long first = 0, long from = 0, long to = long.MaxValue) => new TrackTap(this, next, first, from, to);

    /// <summary>Every track has ended: a clip still waiting for frames past a track's end is made with them silent.</summary>
    public void Finish() => Complete();

    /// <summary>A track that failed never passes the excerpt: whoever waits for the clip is let go.</summary>
    public void Abandon() => _done.TrySetCanceled();

    /// <summary>
    /// Adds what of the excerpt lies in both [<paramref name="from"/>, <paramref name="to"/>) and the frames from
    /// <paramref name="first"/> on; returns the frames given.
    /// </summary>
    long Add(long first, ReadOnlySpan<float> interleaved, long from, long to)
    {
        long count = interleaved.Length / channels;
        from = Math.Max(Math.Max(first, from), start);
        to = Math.Min(Math.Min(first + count, to), _end);
        if (to <= from) return count;
        var source = interleaved.Slice((int)(from - first) * channels, (int)(to - from) * channels);
        var target = _mix.AsSpan((int)(from - start) * channels, source.Length);
        // a sum of two is the same in either order, so the clip does not depend on which track comes first
        lock (_mix)
            for (int i = 0; i < source.Length; i++) target[i] += source[i];
        if (Interlocked.Add(ref _added, to - from) == (long)frames * tracks) Complete();
        return count;
    }

    void Complete()
    {
        if (Interlocked.Exchange(ref _finished, 1) == 1) return;
        lock (_mix) SongAudio.FadeInPlace(_mix, channels, rate);
        _done.TrySetResult(new Pcm(_mix, channels, rate));
    }

    sealed class TrackTap(PreviewMix mix, IPcmSink next, long first, long from, long to) : IPcmSink
    {
        long _at = first;

        public void Write(ReadOnlySpan<float> interleaved)
        {
            _at += mix.Add(_at, interleaved, from, to);
            next.Write(interleaved);
        }

        public void End() => next.End();
    }
}
