using System.Diagnostics;

namespace QVPlay.Engine.Audio;

/// <summary>
/// For machines without sound: the game runs silently, but time goes on as on a device. A background
/// thread pulls the mix at real time and drops it, so positions advance and clips end when they should
/// (the play clock re-aligns to the accompaniment's position).
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    const int ChunkFrames = 480;
    readonly CancellationTokenSource _stop = new();
    Thread? _thread;
    long _rendered;

    public NullAudioOutput(int sampleRate = 48000)
    {
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    public int Channels => 2;

    public long AudibleFrame => Volatile.Read(ref _rendered);

    public void Start(AudioRenderCallback render)
    {
        if (_thread != null) throw new InvalidOperationException("already started");
        _thread = new Thread(() => Run(render)) { IsBackground = true, Name = "audio (silent)" };
        _thread.Start();
    }

    void Run(AudioRenderCallback render)
    {
        var buffer = new float[ChunkFrames * 2];
        var clock = Stopwatch.StartNew();
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            while (Volatile.Read(ref _rendered) + ChunkFrames <= due)
            {
                render(buffer);
                Volatile.Write(ref _rendered, _rendered + ChunkFrames);
            }
            token.WaitHandle.WaitOne(5);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread?.Join();
        _stop.Dispose();
    }
}
