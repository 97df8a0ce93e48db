using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// The pre-listening clip taken from tracks as they stream past: each track's tap adds its frames of the excerpt into
/// one buffer, so the clip costs one excerpt of memory however many tracks there are.
/// </summary>
public sealed class PreviewMix(int channels, int rate, long start, int frames, int tracks)
{
    readonly float[] _mix = new float[frames * channels];
    readonly long _end = start + frames;
    readonly TaskCompletionSource<Pcm> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _passed;

    /// <summary>The faded clip, once every track has passed the excerpt (or ended short of it, the rest silent).</summary>
    public Task<Pcm> Clip => _done.Task;

    /// <summary>A pass-through on the way to <paramref name="next"/> that adds the track's excerpt in.</summary>
    public IPcmSink Tap(IPcmSink next) => new TrackTap(this, next);

    /// <summary>A track that failed never passes the excerpt: whoever waits for the clip is let go.</summary>
    public void Abandon() => _done.TrySetCanceled();

    /// <summary>Adds what of the excerpt lies in the frames from <paramref name="first"/> on; returns the frames given.</summary>
    long Add(long first, ReadOnlySpan<float> interleaved)
    {
        long count = interleaved.Length / channels;
        long from = Math.Max(first, start), to = Math.Min(first + count, start + frames);
        if (to <= from) return count;
        var source = interleaved.Slice((int)(from - first) * channels, (int)(to - from) * channels);
        var target = _mix.AsSpan((int)(from - start) * channels, source.Length);
        // a sum of two is the same in either order, so the clip does not depend on which track comes first
        lock (_mix)
            for (int i = 0; i < source.Length; i++) target[i] += source[i];
        return count;
    }

    void Passed()
    {
        if (Interlocked.Increment(ref _passed) != tracks) return;
        SongAudio.FadeInPlace(_mix, channels, rate);
        _done.TrySetResult(new Pcm(_mix, channels, rate));
    }

    sealed class TrackTap(PreviewMix mix, IPcmSink next) : IPcmSink
    {
        long _at;
        bool _passed;

        public void Write(ReadOnlySpan<float> interleaved)
        {
            _at += mix.Add(_at, interleaved);
            if (_at >= mix._end) Pass();
            next.Write(interleaved);
        }

        public void End()
        {
            Pass();
            next.End();
        }

        void Pass()
        {
            if (_passed) return;
            _passed = true;
            mix.Passed();
        }
    }
}
