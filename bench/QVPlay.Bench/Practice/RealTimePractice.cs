using System.Diagnostics;
using QVPlay.Bench.Audio;
using QVPlay.Desktop.Audio;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;
using QVPlay.Testing.Audio;

namespace QVPlay.Bench.Practice;

/// <summary>
/// A practice run in real time through the real output: OpenAL Soft's wave backend writes what the device plays to a
/// file at the pace of the wall clock, the play scene runs on the headless host at a fixed frame rate, and the
/// accompaniment names its own frames (<see cref="PositionCodedMusic"/>), so the capture shows exactly what was heard
/// when. Between frames the run may act at exact moments (a key pressed at its own time, as the window's event watch
/// stamps it).
/// </summary>
sealed class RealTimePractice : IDisposable
{
    readonly string _folder;
    readonly string _wave;
    readonly HeadlessHost _headless;
    double _next;
    double _last;

    /// <param name="start">Opens the play scene (by default the chosen song as it is).</param>
    public RealTimePractice(string name, int fps, Action<GM> chart, double musicSeconds, bool autoPlay = false, Action<EngineHost>? start = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), $"qvplay-bench-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        _wave = Path.Combine(_folder, "mix.wav");
        WaveBackendSetup.Use(_folder, _wave);
        FrameSeconds = 1.0 / fps;
        var log = new Log { Sink = null };
        // a first open loads the library, so the timed one below is only the device's start
        AudioOutputs.CreateBest(log).Dispose();
        File.Delete(_wave);
        Opening = Now();
        Output = AudioOutputs.CreateBest(log) as OpenAlOutput ?? throw new InvalidOperationException("OpenAL's wave backend did not open");
        Opened = Now();
        _headless = new HeadlessHost(audio: Output, log: log) { StampClock = Now };
        var session = GameSession.Begin(Host, AppFolders.UnderRoot(Path.Combine(_folder, "app")));
        var gm = session.Choose(new DirectPlay.Choice(Mode: GM.MusicListMode.Practice)
        {
            Song = new MusicInfo { musicID = "B1", title = "Practice", artists = "Bench", bpm = 240 },
        }, new PlayRunOptions { autoPlay = autoPlay, songEnded = _ => Ended = true });
        chart(gm);
        gm.playerMusicData.musicDataMR = PositionCodedMusic.Clip(musicSeconds);
        if (start != null) start(Host);
        else session.Play();
        _headless.Frame();
        Pm.playStart = true;
        _last = _next = Now();
    }

    public OpenAlOutput Output { get; }
    public EngineHost Host => _headless.Engine;
    public HeadlessHost Headless => _headless;
    public PM Pm => PM.For(Host)!;
    public double FrameSeconds { get; }
    public bool Ended { get; private set; }

    /// <summary>The device started within these two moments (seconds of <see cref="Now"/>).</summary>
    public double Opening { get; }
    public double Opened { get; }

    /// <summary>One frame, then the wait for the next one's moment.</summary>
    public void Frame()
    {
        var now = Now();
        _headless.Frame((float)(now - _last));
        _last = now;
        _next += FrameSeconds;
        if (_next < Now() - 0.1) _next = Now();
    }

    /// <summary>The moment the next frame runs at.</summary>
    public double NextFrameAt => _next;

    /// <summary>Waits (sleeping, then spinning) until <paramref name="moment"/>.</summary>
    public static void WaitUntil(double moment)
    {
        while (Now() < moment - 0.002) Thread.Sleep(1);
        while (Now() < moment) Thread.SpinWait(50);
    }

    /// <summary>The wave frame the device played at <paramref name="moment"/>, taking its start as the open call's end.</summary>
    public long WaveFrameAt(double moment) => (long)Math.Round((moment - Opened) * PositionCodedMusic.Rate);

    /// <summary>Closes the device and reads what it played.</summary>
    public float[] Capture()
    {
        _headless.Dispose();
        var (rate, channels, samples) = FloatWav.Read(_wave);
        if (rate != PositionCodedMusic.Rate || channels != 2) throw new InvalidOperationException($"capture is {rate} Hz × {channels}");
        return samples;
    }

    public void Dispose()
    {
        _headless.Dispose();
        Directory.Delete(_folder, true);
    }

    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
