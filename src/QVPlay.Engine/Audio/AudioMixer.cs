namespace QVPlay.Engine.Audio;

/// <summary>
/// The mixer: channels "Master" over "BGM", "MR", "Voice" and "Effect", each a level in decibels
/// (-80 and below is silence), and the tempo path's "Mix" (level of the pitch-corrected path in dB;
/// the plain path gets the rest) and "Pitch" (pitch correction ratio, 1 / tempo to keep the pitch).
/// The tempo path applies to the "MR" and "Voice" channels unless changed with <see cref="SetTempoCorrection"/>.
/// Mixing runs on the output's thread; everything here is for the main thread.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public static readonly string[] ChannelNames = { "Master", "BGM", "MR", "Voice", "Effect" };

    /// <summary>Every exposed parameter, in the order the mixing thread indexes them.</summary>
    public static readonly string[] ParameterNames = { "Master", "BGM", "MR", "Voice", "Effect", "Mix", "Pitch" };

    internal const int MixParameter = 5;
    internal const int PitchParameter = 6;
    const int EffectChannel = 4;
    const int BlockFrames = 256;

    readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal)
    {
        ["Master"] = 0f,
        ["BGM"] = 0f,
        ["MR"] = 0f,
        ["Voice"] = 0f,
        ["Effect"] = 0f,
        ["Mix"] = -80f,
        ["Pitch"] = 1f,
    };
    readonly bool[] _correctedMain = { false, false, true, true, false };
    readonly CommandRing _commands = new();
    readonly List<AudioSource> _sources = new();
    readonly Log? _log;
    readonly SpectrumAnalyzer _spectrum;

    // mixing thread only
    readonly float[] _mixParameters = { 0f, 0f, 0f, 0f, 0f, -80f, 1f };
    readonly bool[] _corrected = { false, false, true, true, false };
    readonly float[] _channelGains = new float[6];
    readonly List<SourceVoice> _voices = new();
    readonly float[] _busL = new float[BlockFrames], _busR = new float[BlockFrames];
    long _mixFrame;
    bool _failed;
    InstrumentVoice? _instrument;   // written by main, read by the mixing thread

    public AudioMixer(IAudioOutput output, Log? log = null)
    {
        if (output.Channels != 2) throw new ArgumentException("the mixer renders stereo", nameof(output));
        Output = output;
        _log = log;
        _spectrum = new SpectrumAnalyzer(output);
        output.Start(Render);
    }

    public IAudioOutput Output { get; }

    public int SampleRate => Output.SampleRate;

    /// <summary>
    /// Mix frames rendered so far: the next block starts on this frame, heard about the output's latency from now.
    /// Frames scheduled from it (<see cref="AudioSource.PlayAt"/>) are on the same count as <see cref="IAudioOutput.AudibleFrame"/>.
    /// </summary>
    public long MixedFrames
    {
        get
        {
            // read first: an output that mixes on demand catches up here
            long audible = Output.AudibleFrame;
            return Math.Max(Volatile.Read(ref _mixFrame), audible);
        }
    }

    /// <summary>The mix frame that was next to be rendered <paramref name="seconds"/> ago (the mix runs at the sample rate).</summary>
    public long MixedFramesAgo(double seconds)
    {
        long now = MixedFrames;
        return now - (long)Math.Round(Math.Clamp(seconds, 0, 10) * SampleRate);
    }

    public AudioSource CreateSource(string channel)
    {
        var source = new AudioSource(this, channel);
        _sources.Add(source);
        return source;
    }

    /// <summary>Sets an exposed parameter; false for an unknown name.</summary>
    public bool SetFloat(string name, float value)
    {
        int index = Array.IndexOf(ParameterNames, name);
        if (index < 0 || float.IsNaN(value)) return false;
        _parameters[name] = value;
        _commands.Write(new AudioCommand { Kind = AudioCommandKind.SetParameter, Index = index, Value = value });
        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>Whether sources of <paramref name="channel"/> take the tempo path ("Mix" and "Pitch").</summary>
    public void SetTempoCorrection(string channel, bool corrected)
    {
        int index = Array.IndexOf(ChannelNames, channel);
        if (index < 0) return;
        _correctedMain[index] = corrected;
        _commands.Write(new AudioCommand { Kind = AudioCommandKind.SetCorrected, Index = index, Value = corrected ? 1 : 0 });
    }

    public bool IsTempoCorrected(string channel)
    {
        int index = Array.IndexOf(ChannelNames, channel);
        return index >= 0 && _correctedMain[index];
    }

    /// <summary>
    /// Fills <paramref name="bins"/> with the magnitude spectrum (0 to about 1 for a full-scale sine) of
    /// the mix heard now, from 0 Hz up in steps of SampleRate / (2 × bins), like a visualiser expects.
    /// </summary>
    public void GetSpectrum(Span<float> bins) => _spectrum.Read(bins);

    /// <summary>Once per frame on the main thread: hands this frame's source changes to the mixing thread.</summary>
    public void Update()
    {
        _commands.Publish();
        long audible = Output.AudibleFrame;
        foreach (var source in _sources) source.Refresh(audible);
    }

    /// <summary>How many changes the main thread has handed to the mixing thread so far (a still frame hands none).</summary>
    public long CommandsSent => _commands.Written;

    /// <summary>True while a source plays a clip that will end by itself (code may be waiting for that end).</summary>
    public bool PlayingToAnEnd
    {
        get
        {
            foreach (var source in _sources)
                if (source.IsPlaying && !source.Loop) return true;
            return false;
        }
    }

    /// <summary>The live instrument heard on the "Effect" channel (null: none). Takes effect from the next block.</summary>
    public void AttachInstrument(InstrumentVoice? instrument) => Volatile.Write(ref _instrument, instrument);

    public void Dispose() => Output.Dispose();

    /// <summary>Linear gain of a level in decibels; -80 dB and below is silence.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= -80f ? 0f : MathF.Pow(10f, Math.Min(decibels, 20f) / 20f);

    internal int ChannelIndex(string channel)
    {
        int index = Array.IndexOf(ChannelNames, channel);
        return index <= 0 ? SourceVoice.MasterOnly : index;
    }

    internal void Enqueue(in AudioCommand command) => _commands.Write(command);

    internal void Forget(AudioSource source) => _sources.Remove(source);

    /// <summary>Output thread: renders interleaved stereo. Never throws; a fault leaves silence and a log line.</summary>
    void Render(Span<float> interleaved)
    {
        if (_failed)
        {
            interleaved.Clear();
            return;
        }
        try
        {
            int frames = interleaved.Length / 2;
            for (int done = 0; done < frames;)
            {
                int n = Math.Min(BlockFrames, frames - done);
                RenderBlock(interleaved.Slice(done * 2, n * 2), n);
                done += n;
            }
        }
        catch (Exception e)
        {
            _failed = true;
            interleaved.Clear();
            _log?.Caught("audio mixing stopped", e);
        }
    }

    void RenderBlock(Span<float> interleaved, int n)
    {
        while (_commands.TryRead(out var c)) Apply(c);

        float master = DecibelsToGain(_mixParameters[0]);
        for (int ch = 1; ch < 5; ch++) _channelGains[ch] = master * DecibelsToGain(_mixParameters[ch]);
        _channelGains[0] = _channelGains[SourceVoice.MasterOnly] = master;
        float wet = Math.Clamp(DecibelsToGain(_mixParameters[MixParameter]), 0f, 1f);
        var ctx = new MixContext(Output.SampleRate, _mixFrame, _channelGains, _corrected, wet, _mixParameters[PitchParameter]);

        var busL = _busL.AsSpan(0, n);
        var busR = _busR.AsSpan(0, n);
        busL.Clear();
        busR.Clear();
        foreach (var voice in _voices) voice.Render(busL, busR, n, ctx);
        Volatile.Read(ref _instrument)?.MixInto(busL, busR, n, _channelGains[EffectChannel]);

        for (int i = 0; i < n; i++)
        {
            interleaved[i * 2] = busL[i];
            interleaved[i * 2 + 1] = busR[i];
        }
        _spectrum.Write(_mixFrame, busL, busR);
        Volatile.Write(ref _mixFrame, _mixFrame + n);
    }

    void Apply(in AudioCommand c)
    {
        switch (c.Kind)
        {
            case AudioCommandKind.AddSource:
                if (!_voices.Contains(c.Voice!)) _voices.Add(c.Voice!);
                c.Voice!.Apply(c);
                break;
            case AudioCommandKind.RemoveSource:
                _voices.Remove(c.Voice!);
                break;
            case AudioCommandKind.SetParameter:
                _mixParameters[c.Index] = c.Value;
                break;
            case AudioCommandKind.SetCorrected:
                _corrected[c.Index] = c.Value != 0;
                break;
            default:
                c.Voice!.Apply(c);
                break;
        }
    }
}
