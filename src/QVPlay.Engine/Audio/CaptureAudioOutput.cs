namespace QVPlay.Engine.Audio;

/// <summary>
/// Renders the mix into memory on demand, on the caller's thread: deterministic, for tests and tools.
/// <see cref="LatencyFrames"/> pretends that much audio is queued in a device.
/// </summary>
public sealed class CaptureAudioOutput : IAudioOutput
{
    AudioRenderCallback? _render;
    long _rendered;

    public CaptureAudioOutput(int sampleRate = 48000, int latencyFrames = 0)
    {
        SampleRate = sampleRate;
        LatencyFrames = latencyFrames;
    }

    public int SampleRate { get; }
    public int Channels => 2;

    /// <summary>Frames rendered but not yet "heard".</summary>
    public int LatencyFrames { get; set; }

    public long RenderedFrames => Volatile.Read(ref _rendered);

    public long AudibleFrame => Math.Max(0, RenderedFrames - LatencyFrames);

    public void Start(AudioRenderCallback render) => _render = render;

    /// <summary>The next <paramref name="frames"/> frames of the mix, interleaved stereo.</summary>
    public float[] Render(int frames)
    {
        var pcm = new float[frames * 2];
        Render(pcm);
        return pcm;
    }

    public void Render(Span<float> interleaved)
    {
        if (_render == null) throw new InvalidOperationException("no mixer attached");
        _render(interleaved);
        Volatile.Write(ref _rendered, _rendered + interleaved.Length / 2);
    }

    public void Dispose() { }
}
