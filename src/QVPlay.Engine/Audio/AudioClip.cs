namespace QVPlay.Engine.Audio;

/// <summary>
/// PCM audio at the clip's own rate, 16-bit in memory (a 4-minute stereo song at 44.1 kHz is 42 MB).
/// Ogg clips decode in the background: the clip is playable at once and fills in far faster than it plays.
/// The mixer resamples to the output rate while it plays.
/// </summary>
public sealed class AudioClip
{
    readonly short[] _pcm;
    long _decodedFrames;
    readonly ManualResetEventSlim _decoded;
    readonly Action? _stopDecoding;
    volatile bool _damaged;

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Length in sample frames at <see cref="SampleRate"/>.</summary>
    public long Frames { get; }

    public float Length => SampleRate == 0 ? 0f : (float)((double)Frames / SampleRate);

    internal AudioClip(string name, int channels, int sampleRate, long frames, Action? stopDecoding = null)
    {
        _stopDecoding = stopDecoding;
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        _pcm = new short[checked(frames * channels)];
        _decoded = new ManualResetEventSlim(false);
    }

    /// <summary>Frames ready to play from the start; the rest plays as silence until decoded.</summary>
    public long DecodedFrames => Volatile.Read(ref _decodedFrames);

    public bool IsFullyDecoded => _decoded.IsSet;

    /// <summary>Decoding was given up (the file stopped yielding samples); what was decoded plays, the rest is silent.</summary>
    public bool IsDamaged => _damaged;

    /// <summary>Ends a background decode early (a load that is no longer wanted); the rest stays silent.</summary>
    public void StopDecoding() => _stopDecoding?.Invoke();

    /// <summary>Blocks until the background decode is done (tools and tests; the game never needs to).</summary>
    public bool WaitUntilDecoded(TimeSpan timeout) => _decoded.Wait(timeout);

    internal short[] Pcm => _pcm;

    /// <summary>Reads an Ogg Vorbis file; null (and a log line) when it is not one or is damaged. Never throws.</summary>
    /// <param name="budget">Charged with the clip's decoded size before it is allocated; null when it does not fit.</param>
    public static AudioClip? FromOgg(byte[] bytes, string name, Log log, Bundles.DecodeBudget? budget = null) =>
        OggClipDecoder.Open(bytes, name, log, budget);

    /// <summary>A clip from interleaved float samples (-1 to 1): generated tones, clicks, tests.</summary>
    public static AudioClip FromPcm(ReadOnlySpan<float> interleaved, int channels, int sampleRate, string name)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var clip = new AudioClip(name, channels, sampleRate, interleaved.Length / channels);
        clip.Store(0, interleaved[..(int)(clip.Frames * channels)]);
        clip.MarkDecoded();
        return clip;
    }

    /// <summary>Writes decoded samples at <paramref name="frame"/>; only the decoder calls it, in order.</summary>
    internal void Store(long frame, ReadOnlySpan<float> interleaved)
    {
        long start = frame * Channels;
        int count = (int)Math.Min(interleaved.Length, _pcm.LongLength - start);
        var dst = _pcm.AsSpan((int)start, Math.Max(count, 0));
        for (int i = 0; i < dst.Length; i++)
        {
            // the same scale as reading, so k / 32768 survives exactly
            float s = interleaved[i] * 32768f;
            dst[i] = (short)(s >= 32767f ? 32767 : s <= -32768f ? -32768 : MathF.Round(s));
        }
        Volatile.Write(ref _decodedFrames, Math.Min(Frames, frame + dst.Length / Channels));
    }

    internal void MarkDecoded() => _decoded.Set();

    internal void MarkDamaged()
    {
        _damaged = true;
        _decoded.Set();
    }
}
