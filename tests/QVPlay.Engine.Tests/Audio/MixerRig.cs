using QVPlay.Engine.Audio;

namespace QVPlay.Engine.Tests.Audio;

/// <summary>A mixer over a capture output, driven like the engine loop: Update, then audio.</summary>
sealed class MixerRig : IDisposable
{
    public const int Rate = 48000;

    public MixerRig(int latencyFrames = 0)
    {
        Output = new CaptureAudioOutput(Rate, latencyFrames);
        Log = new Log { Sink = null };
        Mixer = new AudioMixer(Output, Log);
    }

    public CaptureAudioOutput Output { get; }
    public AudioMixer Mixer { get; }
    public Log Log { get; }

    /// <summary>Publishes this frame's changes and renders <paramref name="frames"/> of audio.</summary>
    public float[] Render(int frames)
    {
        Mixer.Update();
        return Output.Render(frames);
    }

    public float[] RenderSeconds(double seconds) => Render((int)Math.Round(seconds * Rate));

    /// <summary>Renders frame by frame (10 ms) until the source has stopped or <paramref name="maxSeconds"/> pass; the left channel.</summary>
    public float[] RenderUntilStopped(AudioSource source, double maxSeconds)
    {
        var all = new List<float>();
        int chunk = Rate / 100;
        for (int i = 0; i < maxSeconds * 100 && (source.IsPlaying || i == 0); i++)
        {
            var pcm = Render(chunk);
            for (int f = 0; f < chunk; f++) all.Add(pcm[f * 2]);
        }
        return all.ToArray();
    }

    public void Dispose() => Mixer.Dispose();
}
