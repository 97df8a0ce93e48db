using System.Diagnostics;

namespace QVPlay.Engine.Audio;

/// <summary>
/// For machines without sound: the game runs silently, but time goes on as on a device, so positions
/// advance and clips end when they should (the play clock re-aligns to the accompaniment's position).
/// By default a background thread pulls the mix at real time and drops it. Given a clock instead (the
/// headless host's manual clock), it mixes on the reading thread whenever <see cref="AudibleFrame"/> is
/// read (the mixer's Update does), up to the clock's time: deterministic, main thread only.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    const int ChunkFrames = 480;
    const double MaxCatchUpSeconds = 60;
    readonly Func<double>? _clock;
    readonly CancellationTokenSource _stop = new();
    readonly float[] _buffer = new float[ChunkFrames * 2];
    AudioRenderCallback? _render;
    Thread? _thread;
    double _startSeconds;
    long _rendered;

    /// <summary>Real time, on a thread of its own.</summary>
    public NullAudioOutput(int sampleRate = 48000)
    {
        SampleRate = sampleRate;
    }

    /// <summary>Follows <paramref name="clockSeconds"/> (any origin), mixing on the thread that reads the position.</summary>
    public NullAudioOutput(Func<double> clockSeconds, int sampleRate = 48000)
        : this(sampleRate)
    {
        _clock = clockSeconds ?? throw new ArgumentNullException(nameof(clockSeconds));
    }

    public int SampleRate { get; }
    public int Channels => 2;

    public long AudibleFrame
    {
        get
        {
            if (_clock != null && _render != null) CatchUp(_clock() - _startSeconds);
            return Volatile.Read(ref _rendered);
        }
    }

    public void Start(AudioRenderCallback render)
    {
        if (_render != null) throw new InvalidOperationException("already started");
        _render = render;
        if (_clock != null)
        {
            _startSeconds = _clock();
            return;
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "audio (silent)" };
        _thread.Start();
    }

    void Run()
    {
        var clock = Stopwatch.StartNew();
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            CatchUp(clock.Elapsed.TotalSeconds);
            token.WaitHandle.WaitOne(5);
        }
    }

    void CatchUp(double seconds)
    {
        long due = (long)(seconds * SampleRate);
        long limit = _rendered + (long)(MaxCatchUpSeconds * SampleRate);
        due = Math.Min(due, limit);
        while (_rendered < due)
        {
            int n = (int)Math.Min(ChunkFrames, due - _rendered);
            _render!(_buffer.AsSpan(0, n * 2));
            Volatile.Write(ref _rendered, _rendered + n);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread?.Join();
        _stop.Dispose();
    }
}
