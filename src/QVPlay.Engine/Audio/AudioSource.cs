namespace QVPlay.Engine.Audio;

/// <summary>Plays one clip (and any number of one-shots) into one mixer channel. Main thread only.</summary>
public sealed class AudioSource
{
    readonly AudioMixer _mixer;

    internal AudioSource(AudioMixer mixer, string channel)
    {
        _mixer = mixer;
        Channel = channel;
    }

    public AudioMixer Mixer => _mixer;

    /// <summary>Mixer channel: "BGM", "MR", "Voice" or "Effect".</summary>
    public string Channel { get; set; }

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }

    /// <summary>Playback rate: 1 normal, 0.75 slower.</summary>
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Position in seconds of the clip, as heard now.</summary>
    public float Time { get; set; }

    /// <summary>Position in sample frames of the clip.</summary>
    public long TimeSamples { get; set; }

    public void Play() => IsPlaying = Clip != null;
    public void Pause() => IsPlaying = false;
    public void UnPause() => Play();
    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
        TimeSamples = 0;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
}
