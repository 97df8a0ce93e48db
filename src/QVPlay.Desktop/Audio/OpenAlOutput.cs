using System.Diagnostics;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using Silk.NET.Core.Contexts;
using Silk.NET.OpenAL;

namespace QVPlay.Desktop.Audio;

/// <summary>
/// The device output: OpenAL Soft driven directly from our own thread with a short queue of small
/// buffers (128 frames each, enough for two device periods), so the mix never waits for the game's frame. The audible position
/// comes from AL_SOFT_source_latency: the offset inside the queue minus the device's own latency. When the device runs
/// dry the queue grows for a while and then shrinks back (<see cref="OutputQueuePolicy"/>); every dropout is counted and logged.
/// </summary>
public sealed unsafe class OpenAlOutput : IAudioOutput
{
    const int FormatStereoFloat32 = 0x10011;      // AL_EXT_float32
    const int SampleOffsetLatencySoft = 0x1200;   // AL_SOFT_source_latency
    const int DirectChannelsSoft = 0x1033;        // AL_SOFT_direct_channels
    const int AlcFrequency = 0x1007, AlcRefresh = 0x1008, AlcConnected = 0x313;

    readonly ALContext _alc;
    readonly AL _al;
    readonly Device* _device;
    readonly Context* _context;
    readonly uint _source;
    const int MaxBuffers = 64;
    readonly List<uint> _buffers;
    readonly bool _float32;
    readonly delegate* unmanaged<uint, int, long*, void> _getSourcei64;
    readonly delegate* unmanaged<Context*, byte> _setThreadContext;
    readonly Log _log;
    readonly CancellationTokenSource _stop = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly Func<long> _policyTicks;
    Thread? _thread;
    bool _disposed;

    // written by the output thread; a version counter keeps the pair consistent for readers
    int _version;
    long _publishedAudible, _publishedTicks, _queuedFrames;
    double _deviceLatencyMs;
    long _lastAudible;
    int _bufferCount;
    int _dropouts;
    int _normalCount;
    long _rendered;   // output thread only
    long _reportedAudible = -1, _reportedTicks;   // output thread only
    readonly OutputQueuePolicy _policy;

    OpenAlOutput(ALContext alc, AL al, Device* device, Context* context, delegate* unmanaged<Context*, byte> setThreadContext,
        Log log, int sampleRate, int bufferFrames, int bufferCount, TimeSpan quietBeforeShrink, Func<long>? policyTicks)
    {
        _policyTicks = policyTicks ?? (() => _clock.ElapsedTicks);
        _setThreadContext = setThreadContext;
        _alc = alc;
        _al = al;
        _device = device;
        _context = context;
        _log = log;
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
        _float32 = al.IsExtensionPresent("AL_EXT_float32");
        if (al.IsExtensionPresent("AL_SOFT_source_latency"))
            _getSourcei64 = (delegate* unmanaged<uint, int, long*, void>)al.GetProcAddress("alGetSourcei64vSOFT");
        _source = al.GenSource();
        _buffers = new List<uint>(al.GenBuffers(bufferCount));
        _bufferCount = bufferCount;
        _policy = new OutputQueuePolicy(bufferCount, MaxBuffers, (long)(quietBeforeShrink.TotalSeconds * Stopwatch.Frequency));
        _normalCount = bufferCount;
        // the mix is final: no panning or virtualisation on the way to the speakers
        if (al.IsExtensionPresent("AL_SOFT_direct_channels")) al.SetSourceProperty(_source, (SourceBoolean)DirectChannelsSoft, true);
    }

    public int SampleRate { get; }
    public int Channels => 2;

    /// <summary>Frames per device buffer.</summary>
    public int BufferFrames { get; }

    /// <summary>Buffers in the queue: more for a while after a dropout, then back to the normal cushion.</summary>
    public int BufferCount => Volatile.Read(ref _bufferCount);

    /// <summary>The queue's length when nothing goes wrong (raised only when shrinking back proved too much for the device).</summary>
    public int NormalBufferCount => Volatile.Read(ref _normalCount);

    /// <summary>Times the device ran dry (each one a gap in the sound) since the output started.</summary>
    public int Dropouts => Volatile.Read(ref _dropouts);

    public bool HasLatencyExtension => _getSourcei64 != null;

    /// <summary>Audio rendered but not yet heard, in milliseconds: our queue plus the device's latency.</summary>
    public double QueuedMilliseconds
    {
        get
        {
            Read(out long audible, out _, out long queued, out _);
            return (queued - audible) * 1000.0 / SampleRate;
        }
    }

    /// <summary>The device's own latency as OpenAL Soft reports it.</summary>
    public double DeviceLatencyMilliseconds => Volatile.Read(ref _deviceLatencyMs);

    public long AudibleFrame
    {
        get
        {
            Read(out long audible, out long ticks, out long queued, out bool playing);
            long now = audible;
            if (playing)
            {
                // between the thread's reports the device plays on at its rate
                long since = (long)((_clock.ElapsedTicks - ticks) * (double)SampleRate / Stopwatch.Frequency);
                now = Math.Min(audible + Math.Max(since, 0), queued);
            }
            // reports come in device periods, so a guess can run a little ahead: never go back
            long last = Volatile.Read(ref _lastAudible);
            while (now > last)
            {
                long seen = Interlocked.CompareExchange(ref _lastAudible, now, last);
                if (seen == last) return now;
                last = seen;
            }
            return last;
        }
    }

    /// <summary>Clean play after a dropout before the queue starts to shrink back, a buffer at a time.</summary>
    public static readonly TimeSpan DefaultQuietBeforeShrink = TimeSpan.FromSeconds(3);

    /// <summary>Opens the default device; null (and a log line) when there is none or OpenAL is missing.</summary>
    /// <param name="policyTicks">The clock the queue's grow and shrink decisions read (ticks of <see cref="Stopwatch.Frequency"/>); the output's own by default.</param>
    public static OpenAlOutput? TryOpen(Log log, int sampleRate = 48000, int bufferFrames = 128, int bufferCount = 3,
        TimeSpan? quietBeforeShrink = null, Func<long>? policyTicks = null)
    {
        string? library = OpenAlLibrary.Locate();
        if (library == null)
        {
            log.Warning("audio: no OpenAL library found");
            return null;
        }
        try
        {
            var alc = new ALContext(new DefaultNativeContext(library));
            var al = new AL(new DefaultNativeContext(library));
            var device = alc.OpenDevice(null);
            if (device == null)
            {
                log.Warning("audio: no sound device could be opened");
                return null;
            }
            int* attributes = stackalloc int[] { AlcFrequency, sampleRate, AlcRefresh, 200, 0 };
            var context = alc.CreateContext(device, attributes);
            // a context of this thread only, where possible, so MonoGame's own context cannot get in the way
            var setThreadContext = alc.IsExtensionPresent(device, "ALC_EXT_thread_local_context")
                ? (delegate* unmanaged<Context*, byte>)alc.GetProcAddress(device, "alcSetThreadContext")
                : null;
            if (context == null || !MakeCurrent(alc, context, setThreadContext))
            {
                log.Warning("audio: the sound device gave no context");
                if (context != null) alc.DestroyContext(context);
                alc.CloseDevice(device);
                return null;
            }
            // the device mixes a period at a time (and may catch up in bursts): queue two periods and a buffer
            int refresh = 0;
            alc.GetContextProperty(device, (GetContextInteger)AlcRefresh, 1, &refresh);
            int period = refresh > 0 ? sampleRate / refresh : 1024;
            bufferCount = Math.Max(bufferCount, (2 * period + bufferFrames - 1) / bufferFrames + 1);
            var output = new OpenAlOutput(alc, al, device, context, setThreadContext, log, sampleRate, bufferFrames, bufferCount,
                quietBeforeShrink ?? DefaultQuietBeforeShrink, policyTicks);
            log.Info($"audio: OpenAL at {sampleRate} Hz, {bufferCount} × {bufferFrames} frames, " +
                     $"float {output._float32}, latency report {output.HasLatencyExtension} ({library})");
            return output;
        }
        catch (Exception e)
        {
            log.Warning($"audio: OpenAL failed to start ({e.Message})");
            return null;
        }
    }

    static bool MakeCurrent(ALContext alc, Context* context, delegate* unmanaged<Context*, byte> setThreadContext) =>
        setThreadContext != null ? setThreadContext(context) != 0 : alc.MakeContextCurrent(context);

    public void Start(AudioRenderCallback render)
    {
        if (_thread != null) throw new InvalidOperationException("already started");
        _thread = new Thread(() => Run(render)) { IsBackground = true, Name = "audio (OpenAL)", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    void Run(AudioRenderCallback render)
    {
        var mix = new float[BufferFrames * 2];
        var pcm16 = new short[BufferFrames * 2];
        if (!Platform.ThreadUrgency.RaiseCurrent() && OperatingSystem.IsLinux())
            _log.Info("audio: the output thread runs at normal priority (the system refused a higher one)");
        try
        {
            RunDevice(render, mix, pcm16);
        }
        catch (Exception e)
        {
            _log.Error($"audio: output failed ({e.Message}); continuing silently");
        }
        // a lost device must not stop the game's clock: time goes on at real time, unheard
        if (!_stop.IsCancellationRequested) RunSilently(render, mix);
        // the thread's own context goes with it; OpenAL Soft warns about one left current
        if (_setThreadContext != null) _setThreadContext(null);
    }

    void RunDevice(AudioRenderCallback render, float[] mix, short[] pcm16)
    {
        long unqueued = 0;
        MakeCurrent(_alc, _context, _setThreadContext);
        foreach (var buffer in _buffers.ToArray())
        {
            Fill(buffer, render, mix, pcm16);
            uint b = buffer;
            _al.SourceQueueBuffers(_source, 1, &b);
        }
        _al.SourcePlay(_source);
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            _al.GetSourceProperty(_source, GetSourceInteger.BuffersProcessed, out int processed);
            for (int i = 0; i < processed; i++)
            {
                uint b;
                _al.SourceUnqueueBuffers(_source, 1, &b);
                unqueued += BufferFrames;
                if (_buffers.Count > 1 && _policy.ShrinkNow(_policyTicks()))
                {
                    Drop(b);
                    continue;
                }
                Fill(b, render, mix, pcm16);
                _al.SourceQueueBuffers(_source, 1, &b);
            }
            _al.GetSourceProperty(_source, GetSourceInteger.SourceState, out int state);
            bool playing = state == (int)SourceState.Playing;
            if (!playing)
            {
                if (!IsConnected())
                {
                    _log.Warning("audio: the sound device was lost; continuing silently");
                    return;
                }
                // the device ran dry (the machine stalled, or it takes more at once than we queue):
                // queue more for a while and start again
                int cushion = _policy.Normal;
                _policy.Dropout(_policyTicks());
                while (_buffers.Count < _policy.Target)
                {
                    uint b = _al.GenBuffer();
                    _buffers.Add(b);
                    Fill(b, render, mix, pcm16);
                    _al.SourceQueueBuffers(_source, 1, &b);
                }
                Volatile.Write(ref _bufferCount, _buffers.Count);
                Volatile.Write(ref _dropouts, _policy.Dropouts);
                Volatile.Write(ref _normalCount, _policy.Normal);
                var kept = _policy.Normal > cushion ? ", kept from now on" : "";
                _log.Warning($"audio: output underrun {_policy.Dropouts}; queue now {_buffers.Count} × {BufferFrames} frames{kept}");
                _al.SourcePlay(_source);
            }
            Publish(unqueued, playing);
            token.WaitHandle.WaitOne(1);
        }
    }

    // A buffer that has played leaves the queue for good (the policy has just counted it gone).
    void Drop(uint buffer)
    {
        _buffers.Remove(buffer);
        _al.DeleteBuffers(1, &buffer);
        Volatile.Write(ref _bufferCount, _buffers.Count);
        if (_policy.Target == _policy.Normal) _log.Info($"audio: queue back to {_buffers.Count} × {BufferFrames} frames");
    }

    void RunSilently(AudioRenderCallback render, float[] mix)
    {
        var token = _stop.Token;
        long start = _rendered;
        var clock = Stopwatch.StartNew();
        while (!token.IsCancellationRequested)
        {
            long due = start + (long)(clock.Elapsed.TotalSeconds * SampleRate);
            while (_rendered + BufferFrames <= due)
            {
                render(mix);
                _rendered += BufferFrames;
            }
            PublishExact(_rendered, _rendered, playing: true);
            token.WaitHandle.WaitOne(5);
        }
    }

    bool IsConnected()
    {
        if (!_alc.IsExtensionPresent(_device, "ALC_EXT_disconnect")) return true;
        int connected = 1;
        _alc.GetContextProperty(_device, (GetContextInteger)AlcConnected, 1, &connected);
        return connected != 0;
    }

    void Fill(uint buffer, AudioRenderCallback render, float[] mix, short[] pcm16)
    {
        render(mix);
        _rendered += BufferFrames;
        if (_float32)
        {
            fixed (float* p = mix) _al.BufferData(buffer, (BufferFormat)FormatStereoFloat32, p, mix.Length * sizeof(float), SampleRate);
            return;
        }
        for (int i = 0; i < mix.Length; i++) pcm16[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * 32767f);
        fixed (short* p = pcm16) _al.BufferData(buffer, BufferFormat.Stereo16, p, pcm16.Length * sizeof(short), SampleRate);
    }

    void Publish(long unqueued, bool playing)
    {
        long audible;
        double latencyMs = 0;
        if (_getSourcei64 != null)
        {
            long* values = stackalloc long[2];
            _getSourcei64(_source, SampleOffsetLatencySoft, values);
            latencyMs = values[1] / 1e6;
            audible = unqueued + (values[0] >> 32) - (long)(values[1] * (double)SampleRate / 1e9);
        }
        else
        {
            _al.GetSourceProperty(_source, GetSourceInteger.SampleOffset, out int offset);
            audible = unqueued + offset;
        }
        Volatile.Write(ref _deviceLatencyMs, latencyMs);
        audible = Math.Max(audible, 0);
        // The device reports its position once a period (a wave writer or a plain mixer thread): a report seen
        // again is as old as its first sighting, so it keeps that stamp and readers carry it forward from there.
        if (audible != _reportedAudible || !playing)
        {
            _reportedAudible = audible;
            _reportedTicks = _clock.ElapsedTicks;
        }
        PublishExact(audible, _rendered, playing, _reportedTicks);
    }

    void PublishExact(long audible, long queued, bool playing) => PublishExact(audible, queued, playing, _clock.ElapsedTicks);

    void PublishExact(long audible, long queued, bool playing, long ticks)
    {
        Interlocked.Increment(ref _version);
        _publishedAudible = audible;
        _publishedTicks = playing ? ticks : -1;
        _queuedFrames = queued;
        Interlocked.Increment(ref _version);
    }

    void Read(out long audible, out long ticks, out long queued, out bool playing)
    {
        while (true)
        {
            int v = Volatile.Read(ref _version);
            audible = _publishedAudible;
            ticks = _publishedTicks;
            queued = _queuedFrames;
            Interlocked.MemoryBarrier();
            if ((v & 1) == 0 && Volatile.Read(ref _version) == v) break;
            Thread.SpinWait(16);
        }
        playing = ticks >= 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        _thread?.Join();
        try
        {
            MakeCurrent(_alc, _context, _setThreadContext);
            _al.SourceStop(_source);
            _al.DeleteSource(_source);
            _al.DeleteBuffers(_buffers.ToArray());
            if (_setThreadContext != null) _setThreadContext(null);
            else _alc.MakeContextCurrent(null);
            _alc.DestroyContext(_context);
            _alc.CloseDevice(_device);
        }
        catch (Exception e)
        {
            _log.Warning($"audio: closing the device failed ({e.Message})");
        }
        _stop.Dispose();
    }
}
