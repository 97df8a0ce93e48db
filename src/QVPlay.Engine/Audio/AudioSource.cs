namespace QVPlay.Engine.Audio;

/// <summary>
/// Plays one clip (and any number of one-shots) into one mixer channel. Main thread only: every change
/// is handed to the mixing thread at the next <see cref="AudioMixer.Update"/>, so changes made in one
/// frame start on the same sample.
/// </summary>
public sealed class AudioSource : IDisposable
{
    readonly AudioMixer _mixer;
    internal readonly SourceVoice Voice = new();
    string _channel;
    AudioClip? _clip;
    bool _loop, _mute, _disposed;
    float _volume = 1f, _pitch = 1f;
    float _cutTime = -1f;
    int _sequence;
    int _lastPlaySequence;
    // a seek, stop or new clip not yet heard: report where it will be heard from
    int _positionSequence;
    long _positionFrames;

    internal AudioSource(AudioMixer mixer, string channel)
    {
        _mixer = mixer;
        _channel = channel;
        Send(AudioCommandKind.AddSource);
        Send(AudioCommandKind.SetChannel, index: mixer.ChannelIndex(channel));
    }

    public AudioMixer Mixer => _mixer;

    /// <summary>Mixer channel: "BGM", "MR", "Voice" or "Effect" (any other name plays under "Master" only).</summary>
    public string Channel
    {
        get => _channel;
        set
        {
            _channel = value;
            Send(AudioCommandKind.SetChannel, index: _mixer.ChannelIndex(value));
        }
    }

    /// <summary>Setting a clip stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            IsPlaying = false;
            ScheduledStart = -1;
            _cutTime = -1f;
            Send(AudioCommandKind.SetClip, clip: value);
            MarkPosition(0);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Send(AudioCommandKind.SetLoop, index: value ? 1 : 0);
        }
    }

    /// <summary>Linear gain, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            SendVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            SendVolume();
        }
    }

    /// <summary>Playback rate: 1 normal, 0.75 slower. The tempo path keeps the pitch (see the mixer's "Pitch").</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0f, 3f);
            Send(AudioCommandKind.SetPitch, value: _pitch);
        }
    }

    /// <summary>True from <see cref="Play"/> until paused, stopped, or the clip's end is heard (not looping).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Position in seconds of the clip, as heard now.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(ExactPosition() / _clip.SampleRate);
        set
        {
            if (_clip != null) TimeSamples = (long)Math.Round((double)value * _clip.SampleRate);
        }
    }

    /// <summary>Position in sample frames of the clip (at the clip's rate), as heard now.</summary>
    public long TimeSamples
    {
        get => (long)ExactPosition();
        set
        {
            if (_clip == null) return;
            long frame = Math.Clamp(value, 0, _clip.Frames);
            Send(AudioCommandKind.Seek, frame: frame);
            MarkPosition(frame);
        }
    }

    /// <summary>
    /// Moves this source to the same point in time as <paramref name="leader"/> (its position in seconds),
    /// taken on the mixing thread, so the two stay sample-aligned although the device still holds audio
    /// of the leader. Copying <see cref="TimeSamples"/> instead would lag by the output latency.
    /// </summary>
    public void AlignTo(AudioSource leader)
    {
        ArgumentNullException.ThrowIfNull(leader);
        if (_clip == null) return;
        long frame = leader._clip == null ? 0 : (long)(leader.ExactPosition() / leader._clip.SampleRate * _clip.SampleRate);
        Send(AudioCommandKind.Align, leader: leader.Voice);
        MarkPosition(Math.Clamp(frame, 0, _clip.Frames));
    }

    /// <summary>
    /// Plays in step with <paramref name="leader"/> from now on, taken on the mixing thread: its position (as
    /// <see cref="AlignTo"/>), a scheduled start it still waits for, and its cut; paused where it is paused.
    /// </summary>
    public void PlayAlong(AudioSource leader)
    {
        ArgumentNullException.ThrowIfNull(leader);
        if (_clip == null) return;
        AlignTo(leader);
        IsPlaying = true;
        ScheduledStart = leader.ScheduledStart;
        _cutTime = leader._cutTime;
        Send(AudioCommandKind.Follow, leader: leader.Voice);
        _lastPlaySequence = _sequence;
    }

    /// <summary>Plays from the current position.</summary>
    public void Play()
    {
        if (_clip == null) return;
        IsPlaying = true;
        ScheduledStart = -1;
        Send(AudioCommandKind.Play);
        _lastPlaySequence = _sequence;
    }

    /// <summary>
    /// Plays from the current position as if started on mix frame <paramref name="mixFrame"/> (counted as
    /// <see cref="AudioMixer.MixedFrames"/>): mixed before that frame, it starts on it to the sample; mixed after it
    /// (the frame was already mixed when the change arrived), it starts that much further into the clip, so what is
    /// heard keeps the phase it would have had. Until the start the position stays where it is.
    /// </summary>
    public void PlayAt(long mixFrame)
    {
        if (_clip == null) return;
        IsPlaying = true;
        ScheduledStart = Math.Max(mixFrame, 0);
        Send(AudioCommandKind.PlayAt, frame: ScheduledStart);
        _lastPlaySequence = _sequence;
    }

    /// <summary>The mix frame the last <see cref="PlayAt"/> named; -1 after any other start, a pause or a stop.</summary>
    public long ScheduledStart { get; private set; } = -1;

    /// <summary>
    /// Clip time (seconds) the clip pauses at, on the sample, the next time playing reaches it: the last frame heard
    /// is the last one before it. The source still counts as playing there (a clock that follows it holds at that
    /// time) until it is paused, played from elsewhere or stopped. Negative: none. A stop or a new clip clears it;
    /// reaching it clears it on the mixing side only (this keeps the value set, and setting it again arms it again).
    /// </summary>
    public float CutTime
    {
        get => _cutTime;
        set
        {
            if (_clip == null) return;
            _cutTime = value < 0 || float.IsNaN(value) ? -1f : value;
            Send(AudioCommandKind.SetCut, frame: _cutTime < 0 ? -1 : (long)Math.Ceiling((double)_cutTime * _clip.SampleRate - 1e-6));
        }
    }

    /// <summary>Stops where it is; <see cref="Play"/> or <see cref="UnPause"/> go on from there.</summary>
    public void Pause()
    {
        IsPlaying = false;
        ScheduledStart = -1;
        Send(AudioCommandKind.Pause);
    }

    public void UnPause() => Play();

    /// <summary>Stops the clip and every one-shot, and rewinds to 0.</summary>
    public void Stop()
    {
        IsPlaying = false;
        ScheduledStart = -1;
        _cutTime = -1f;
        Send(AudioCommandKind.Stop);
        MarkPosition(0);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else the source plays; shots may overlap.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => PlayOneShotAt(clip, -1, volumeScale);

    /// <summary>
    /// Plays <paramref name="clip"/> once from mix frame <paramref name="mixFrame"/> on (see <see cref="PlayAt"/>), to the
    /// sample; a frame already mixed when the change arrives starts it at once. Stopping the source drops it.
    /// </summary>
    public void PlayOneShotAt(AudioClip clip, long mixFrame, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Send(AudioCommandKind.OneShot, clip: clip, value: Math.Max(volumeScale, 0f), frame: mixFrame < 0 ? -1 : mixFrame);
    }

    /// <summary>Takes the source out of the mix.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        IsPlaying = false;
        Send(AudioCommandKind.RemoveSource);
        _mixer.Forget(this);
    }

    /// <summary>The mixer's per-frame refresh: notices a clip that has played to its end.</summary>
    internal void Refresh(long audibleFrame)
    {
        if (!IsPlaying) return;
        if (Voice.History.TryFind(audibleFrame, out var b) && b.Ended && !b.Playing && b.Sequence >= _lastPlaySequence)
            IsPlaying = false;
    }

    double ExactPosition()
    {
        long audible = _mixer.Output.AudibleFrame;
        if (Voice.History.TryFind(audible, out var b) && b.Sequence >= _positionSequence)
            return PositionHistory.PositionAt(b, audible);
        return _positionFrames;
    }

    void MarkPosition(long frame)
    {
        _positionSequence = _sequence;
        _positionFrames = frame;
    }

    void SendVolume() => Send(AudioCommandKind.SetVolume, value: _mute ? 0f : _volume);

    void Send(AudioCommandKind kind, AudioClip? clip = null, long frame = 0, float value = 0, int index = 0, SourceVoice? leader = null)
    {
        if (_disposed && kind != AudioCommandKind.RemoveSource) return;
        _sequence++;
        _mixer.Enqueue(new AudioCommand
        {
            Kind = kind,
            Voice = Voice,
            Leader = leader,
            Clip = clip,
            Frame = frame,
            Value = value,
            Index = index,
            Sequence = _sequence,
        });
    }
}
