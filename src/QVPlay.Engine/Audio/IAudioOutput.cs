namespace QVPlay.Engine.Audio;

/// <summary>Renders the next <c>span.Length / 2</c> frames of the mix, interleaved stereo.</summary>
public delegate void AudioRenderCallback(Span<float> interleavedStereo);

/// <summary>Where the mix goes: a device, nowhere, or memory for tests.</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>Called once by the mixer: from now on the output pulls the mix through <paramref name="render"/>, on its own thread.</summary>
    void Start(AudioRenderCallback render);

    /// <summary>
    /// The mix frame (counted from the first rendered frame) that the listener hears now: rendered
    /// frames minus what is still queued in the device. Any thread.
    /// </summary>
    long AudibleFrame { get; }
}
