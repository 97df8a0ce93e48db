namespace QVPlay.Engine.Audio;

/// <summary>
/// Cancellation and a progress watchdog for one clip's decode. The decoder reads the file through
/// <see cref="Stream"/>, which throws once cancelled, so a decoder caught in a loop over the file is stopped; one
/// that loops without reading is given up: the clip is completed as damaged and its thread left to itself.
/// </summary>
sealed class DecodeWatch
{
    readonly CancellationTokenSource _cancel = new();
    readonly byte[] _bytes;
    readonly TimeSpan _stallLimit;
    Timer? _timer;
    long _lastFrames = -1;
    long _stalledSince;
    long _lastCheck;
    long _period;
    int _finished;

    public DecodeWatch(byte[] bytes, TimeSpan stallLimit)
    {
        _bytes = bytes;
        _stallLimit = stallLimit;
        Stream = Part(0, bytes.Length);
    }

    public Stream Stream { get; }

    /// <summary>The file's bytes [<paramref name="offset"/>, <paramref name="offset"/> + <paramref name="count"/>) as a stream of their own, under the same watch.</summary>
    public Stream Part(int offset, int count) => new CancellableStream(new MemoryStream(_bytes, offset, count, writable: false), _cancel.Token);

    public CancellationToken Token => _cancel.Token;

    public void Cancel()
    {
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Start(AudioClip clip, Log log)
    {
        _period = Math.Max(50, (long)_stallLimit.TotalMilliseconds / 4);
        _stalledSince = _lastCheck = Environment.TickCount64;
        _timer = new Timer(_ => Check(clip, log), null, _period, _period);
    }

    /// <summary>The decode thread has ended, either way.</summary>
    public void Finish()
    {
        if (Interlocked.Exchange(ref _finished, 1) == 1) return;
        _timer?.Dispose();
    }

    void Check(AudioClip clip, Log log)
    {
        if (Volatile.Read(ref _finished) == 1) return;
        var frames = clip.DecodedFrames;
        var now = Environment.TickCount64;
        var late = now - _lastCheck > 2 * _period;
        _lastCheck = now;
        // a late check means the machine itself is starved, the decoder with it: that is no stall of the file's
        if (frames != _lastFrames || late)
        {
            _lastFrames = frames;
            _stalledSince = now;
            return;
        }
        if (now - _stalledSince < _stallLimit.TotalMilliseconds) return;
        if (Interlocked.Exchange(ref _finished, 1) == 1) return;
        _timer?.Dispose();
        Cancel();
        log.Warning($"audio clip '{clip.Name}' is damaged: no samples decoded for {_stallLimit.TotalSeconds} s at frame {frames} of {clip.Frames}; the rest is silent");
        clip.MarkDamaged();
    }

    /// <summary>Reads through to the file until cancelled.</summary>
    sealed class CancellableStream(Stream inner, CancellationToken token) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set { token.ThrowIfCancellationRequested(); inner.Position = value; }
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            token.ThrowIfCancellationRequested();
            return inner.Read(buffer, offset, count);
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            token.ThrowIfCancellationRequested();
            return inner.Seek(offset, origin);
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
