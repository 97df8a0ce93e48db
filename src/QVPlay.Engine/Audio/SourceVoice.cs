namespace QVPlay.Engine.Audio;

/// <summary>Per-block settings the mixer hands every voice.</summary>
readonly struct MixContext
{
    public readonly int OutputRate;
    public readonly long MixFrame;
    public readonly float[] ChannelGains;   // Master × channel, linear; index 5 = Master alone
    public readonly bool[] Corrected;       // channels that take the tempo path
    public readonly float WetTarget;        // "Mix" as a 0..1 share of the corrected path
    public readonly float PitchCorrection;  // "Pitch"

    public MixContext(int outputRate, long mixFrame, float[] channelGains, bool[] corrected, float wetTarget, float pitchCorrection)
    {
        OutputRate = outputRate;
        MixFrame = mixFrame;
        ChannelGains = channelGains;
        Corrected = corrected;
        WetTarget = wetTarget;
        PitchCorrection = pitchCorrection;
    }
}

/// <summary>
/// The mixing thread's side of an <see cref="AudioSource"/>: the main clip with its position, the
/// one-shots, the tempo path, and the history the main thread reads positions from.
/// </summary>
sealed class SourceVoice
{
    public const int MasterOnly = 5;
    const int MaxOneShots = 32;
    const float WetRampPerFrame = 1f / 960f; // 20 ms at 48 kHz between the plain and corrected paths
    const double LeadRampPerFrame = 0.08;    // clip frames: the plain path's placing follows the stretched one's within a ramp

    struct OneShot
    {
        public AudioClip Clip;
        public double Position;
        public float Gain;
        public long StartAt;   // mix frame it starts on, -1 once placed
    }

    public readonly PositionHistory History = new();
    readonly WsolaStretcher _wsola = new();
    /// <summary>
    /// Entries 0 to _oneShotCount - 1 are live, oldest first; the rest are default.
    /// </summary>
    readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    int _oneShotCount;

    AudioClip? _clip;
    bool _loop;
    bool _playing, _paused, _ended;
    double _position;
    long _startAt = -1;    // mix frame of a scheduled start not yet reached
    long _cutAt = -1;      // clip frame the main clip pauses before, once
    float _volume = 1f, _pitch = 1f;
    int _channel = MasterOnly;
    int _sequence;
    float _gain = -1f;     // last applied gain; negative until the first block
    float _wet;
    double _lead;          // clip frames the stretched path is placed later than the timeline (see WsolaStretcher.Lead)

    float[] _dryL = new float[256], _dryR = new float[256], _wetL = new float[256], _wetR = new float[256];

    public void Apply(in AudioCommand c)
    {
        _sequence = c.Sequence;
        switch (c.Kind)
        {
            case AudioCommandKind.SetClip:
                _clip = c.Clip;
                _playing = _paused = _ended = false;
                _position = 0;
                _startAt = _cutAt = -1;
                _wsola.Reset();
                break;
            case AudioCommandKind.Play:
            case AudioCommandKind.PlayAt:
                if (_clip == null) break;
                if (!_loop && _position >= _clip.Frames) _position = 0;
                _paused = _ended = false;
                _startAt = c.Kind == AudioCommandKind.PlayAt ? c.Frame : -1;
                _playing = _startAt < 0;
                break;
            case AudioCommandKind.SetCut:
                _cutAt = c.Frame;
                break;
            case AudioCommandKind.Pause:
                _playing = false;
                _paused = true;
                _startAt = -1;
                break;
            case AudioCommandKind.Stop:
                _playing = _paused = _ended = false;
                _position = 0;
                _startAt = _cutAt = -1;
                _oneShotCount = 0;
                Array.Clear(_oneShots);
                _wsola.Reset();
                break;
            case AudioCommandKind.Seek:
                _position = _clip == null ? 0 : Math.Clamp(c.Frame, 0, _clip.Frames);
                _ended = false;
                _wsola.Reset();
                break;
            case AudioCommandKind.Align:
                AlignTo(c.Leader!);
                break;
            case AudioCommandKind.Follow:
                Follow(c.Leader!);
                break;
            case AudioCommandKind.OneShot:
                AddOneShot(c.Clip!, c.Value, c.Frame);
                break;
            case AudioCommandKind.SetVolume:
                _volume = c.Value;
                break;
            case AudioCommandKind.SetPitch:
                _pitch = c.Value;
                break;
            case AudioCommandKind.SetLoop:
                _loop = c.Index != 0;
                break;
            case AudioCommandKind.SetChannel:
                _channel = c.Index;
                break;
        }
    }

    /// <summary>
    /// Matches time rather than frame number, since sample rates may differ: a leader at frame
    /// 44100 of a 44100 Hz clip is at 1 s, which is frame 48000 of a 48000 Hz clip. A leader
    /// without a clip counts as 0 s, and a time past this clip's end is clamped to its length.
    /// </summary>
    void AlignTo(SourceVoice leader)
    {
        if (_clip == null) return;
        double seconds = leader._clip == null ? 0 : leader._position / leader._clip.SampleRate;
        _position = Math.Clamp(seconds * _clip.SampleRate, 0, _clip.Frames);
        _ended = false;
        _wsola.Reset();
    }

    // Plays in step with the leader from here on: its position, its start still to come, its cut.
    void Follow(SourceVoice leader)
    {
        AlignTo(leader);
        if (_clip == null) return;
        _paused = _ended = false;
        _startAt = leader._startAt;
        _playing = _startAt < 0 && leader._playing;
        _paused = !_playing && _startAt < 0;
        double scale = leader._clip == null ? 0 : (double)_clip.SampleRate / leader._clip.SampleRate;
        _cutAt = leader._cutAt < 0 ? -1 : (long)Math.Ceiling(leader._cutAt * scale - 1e-6);
    }

    void AddOneShot(AudioClip clip, float gain, long startAt)
    {
        if (_oneShotCount == MaxOneShots)
        {
            // the oldest gives way
            Array.Copy(_oneShots, 1, _oneShots, 0, MaxOneShots - 1);
            _oneShotCount--;
        }
        _oneShots[_oneShotCount++] = new OneShot { Clip = clip, Position = 0, Gain = gain, StartAt = startAt };
    }

    /// <summary>Adds <paramref name="n"/> frames of this source to the bus.</summary>
    public void Render(Span<float> busL, Span<float> busR, int n, in MixContext ctx)
    {
        if (_dryL.Length < n) Grow(n);
        float target = _volume * ctx.ChannelGains[_channel];
        float g0 = _gain < 0 ? target : _gain;
        float rate = Math.Max(_pitch, 0f);
        int from = 0;
        if (_startAt >= 0 && _clip != null && rate > 0) from = ReachStart(_clip, rate * _clip.SampleRate / ctx.OutputRate, ctx.MixFrame, n);

        var block = new PositionHistory.Block
        {
            MixFrame = ctx.MixFrame,
            Length = n,
            Position = _position,
            Sequence = _sequence,
            Loop = _loop,
            Frames = _clip?.Frames ?? 0,
            Ended = _ended,
            PlayFrom = from,
            PlayTo = n,
        };

        if (_playing && _clip != null && rate > 0)
        {
            double step = rate * _clip.SampleRate / ctx.OutputRate;
            block.Playing = true;
            block.Step = step;
            // a start inside the block takes the gain ramp from where it is there
            float gFrom = g0 + (target - g0) * from / n;
            block.PlayTo = from + RenderMain(_clip, busL[from..], busR[from..], n - from, step, gFrom, target, ctx);
        }
        History.Write(block);

        if (_oneShotCount > 0 && !_paused) RenderOneShots(busL, busR, n, rate, g0, target, ctx);
        _gain = target;
    }

    // A scheduled start: frames of this block before it (the block starts playing there), or 0 once it is due. A start
    // whose frame has passed already (the command came late) begins that much further on, so the music keeps the
    // phase it was asked for.
    int ReachStart(AudioClip clip, double step, long mixFrame, int n)
    {
        long ahead = _startAt - mixFrame;
        if (ahead >= n) return n;
        _startAt = -1;
        _playing = true;
        if (ahead >= 0) return (int)ahead;
        _position += -ahead * step;
        _wsola.Reset();
        if (_loop && clip.Frames > 0) _position %= clip.Frames;
        return 0;
    }

    // Renders the main clip; returns the frames it played (fewer than n where it ended or reached its cut).
    int RenderMain(AudioClip clip, Span<float> busL, Span<float> busR, int n, double step, float g0, float g1, in MixContext ctx)
    {
        bool corrected = _channel < ctx.Corrected.Length && ctx.Corrected[_channel];
        float wetTarget = corrected ? ctx.WetTarget : 0f;
        float q = Math.Clamp(ctx.PitchCorrection, 0.25f, 4f);
        float gStep = (g1 - g0) / n;
        int done = 0;
        while (done < n)
        {
            int chunk = n - done;
            if (!_loop)
            {
                double left = (clip.Frames - _position) / step;
                if (left <= 0)
                {
                    _playing = false;
                    _ended = true;
                    _position = 0;
                    _wsola.Reset();
                    return done;
                }
                chunk = (int)Math.Min(chunk, Math.Ceiling(left));
            }
            bool cutAhead = _cutAt >= 0 && _position < _cutAt;
            // the last frame played is the last one before the cut
            if (cutAhead) chunk = (int)Math.Min(chunk, Math.Ceiling((_cutAt - _position) / step - 1e-9));

            bool wetOn = _wet > 0 || wetTarget > 0;
            double leadTarget = wetTarget > 0 ? WsolaStretcher.Lead(step * q, 1.0 / q) : 0;
            if (wetOn)
            {
                if (_wsola.Available == 0) _wsola.Produce(clip, _loop, _position, step * q, 1.0 / q, _lead);
                chunk = Math.Min(chunk, _wsola.Available);
                _wsola.Take(_wetL.AsSpan(0, chunk), _wetR.AsSpan(0, chunk));
            }
            else
            {
                _wsola.Reset();
            }
            // the plain path keeps to the stretched one's placing while the two are mixed, moving with it smoothly
            double lead0 = _lead;
            _lead = MoveToward(_lead, leadTarget, chunk * LeadRampPerFrame);
            bool dryOn = _wet < 1 || wetTarget < 1;
            if (dryOn)
            {
                if (lead0 == 0 && _lead == 0) ClipSampler.Read(clip, _position, step, _loop, _dryL.AsSpan(0, chunk), _dryR.AsSpan(0, chunk));
                else ClipSampler.Read(clip, _position - lead0, step + (lead0 - _lead) / chunk, _loop, _dryL.AsSpan(0, chunk), _dryR.AsSpan(0, chunk));
            }

            for (int i = 0; i < chunk; i++)
            {
                if (_wet < wetTarget) _wet = Math.Min(wetTarget, _wet + WetRampPerFrame);
                else if (_wet > wetTarget) _wet = Math.Max(wetTarget, _wet - WetRampPerFrame);
                float l = 0, r = 0;
                if (dryOn)
                {
                    l = _dryL[i] * (1 - _wet);
                    r = _dryR[i] * (1 - _wet);
                }
                if (wetOn)
                {
                    l += _wetL[i] * _wet;
                    r += _wetR[i] * _wet;
                }
                float g = g0 + gStep * (done + i);
                busL[done + i] += l * g;
                busR[done + i] += r * g;
            }

            _position += chunk * step;
            done += chunk;
            if (cutAhead && _position >= _cutAt - 1e-9)
            {
                _playing = false;
                _paused = true;
                _cutAt = -1;
                return done;
            }
            if (_loop && clip.Frames > 0) _position %= clip.Frames;
        }
        return done;
    }

    void RenderOneShots(Span<float> busL, Span<float> busR, int n, float rate, float g0, float g1, in MixContext ctx)
    {
        if (rate <= 0) return;
        float gStep = (g1 - g0) / n;
        for (int s = 0; s < _oneShotCount; s++)
        {
            ref var shot = ref _oneShots[s];
            double step = rate * shot.Clip.SampleRate / ctx.OutputRate;
            if (shot.StartAt >= 0)
            {
                // before its first frame the shot reads as silence; one asked for a moment already mixed starts now
                shot.Position = -Math.Max(shot.StartAt - ctx.MixFrame, 0) * step;
                shot.StartAt = -1;
            }
            ClipSampler.Read(shot.Clip, shot.Position, step, false, _dryL.AsSpan(0, n), _dryR.AsSpan(0, n));
            for (int i = 0; i < n; i++)
            {
                float g = (g0 + gStep * i) * shot.Gain;
                busL[i] += _dryL[i] * g;
                busR[i] += _dryR[i] * g;
            }
            shot.Position += n * step;
        }
        // drop finished shots, keeping order
        int kept = 0;
        for (int s = 0; s < _oneShotCount; s++)
        {
            if (_oneShots[s].Position < _oneShots[s].Clip.Frames) _oneShots[kept++] = _oneShots[s];
        }
        for (int s = kept; s < _oneShotCount; s++) _oneShots[s] = default;
        _oneShotCount = kept;
    }

    static double MoveToward(double value, double target, double most) =>
        value < target ? Math.Min(target, value + most) : Math.Max(target, value - most);

    /// <summary>
    /// All four buffers grow together, so Render can test just one length. Old contents are
    /// dropped, as each chunk fills what it reads.
    /// </summary>
    void Grow(int n)
    {
        _dryL = new float[n];
        _dryR = new float[n];
        _wetL = new float[n];
        _wetR = new float[n];
    }
}
