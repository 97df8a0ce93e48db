using System.Diagnostics;
using QVPlay.Desktop.Audio;
using QVPlay.Desktop.Midi;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Platform;
using QVPlay.Testing.Audio;

namespace QVPlay.Bench.Audio;

/// <summary>
/// The play clock against what is heard, through the real OpenAL path on OpenAL Soft's wave backend (the device
/// writes what it plays to a file, at the pace of the wall clock), frames at 60 a second of real time, a song with an
/// accompaniment at 75 % tempo. Each frame the play clock is compared with the accompaniment's audible position (the
/// engine's estimate, read when the mixer read it). The capture checks that estimate: the mix's right channel is
/// overwritten with its own frame number, so the capture says which mix frame the device played at each moment, and
/// gaps in it are dropouts the player heard. With the instrument on, a player on a MIDI keyboard (a named pipe read by
/// the desktop MIDI driver, as the window reads one) strikes a key every 50 to 150 ms from the start of play, each
/// sounding on the piano at once and judged by its frame; each dropout is told with the struck note before it.
/// </summary>
public static class ClockDriftRun
{
    const int Rate = 48000;
    const float Tempo = 0.75f;

    public static int Run(double songSeconds, bool instrument = false)
    {
        if (instrument && !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("clock drift: the instrument's player needs named pipes (Linux or macOS)");
            return 1;
        }
        var folder = Path.Combine(Path.GetTempPath(), $"qvplay-bench-drift-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var wave = Path.Combine(folder, "mix.wav");
        try
        {
            WaveBackendSetup.Use(folder, wave);
            using var player = instrument ? Desktop.MidiKeyPlayer.Start(folder, waitForBegin: true) : null;
            return Measure(folder, wave, songSeconds, player);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static int Measure(string folder, string wave, double songSeconds, Desktop.MidiKeyPlayer? player)
    {
        var log = new Log { Sink = null };
        var opening = Now();
        var device = AudioOutputs.CreateBest(log) as OpenAlOutput ?? throw new InvalidOperationException("OpenAL did not open");
        var opened = Now();
        var marked = new MarkedOutput(device);
        var frames = new List<FrameRecord>((int)(songSeconds / Tempo * 70));
        int dropoutsInPlay;
        var dropoutTimes = new List<(double At, double SongTime)>();
        using (var headless = new HeadlessHost(audio: marked, log: log) { StampClock = Now })
        {
            var host = headless.Engine;
            var session = GameSession.Begin(host, AppFolders.UnderRoot(Path.Combine(folder, "app")), new GameSettings { InstrumentSound = player != null });
            using var midi = player != null ? Instrument(session.Install(), player.Fifo) : null;
            var ended = false;
            var gm = session.Choose(new DirectPlay.Choice(TempoPercent: (int)(Tempo * 100)) { Song = new MusicInfo { musicID = "D1", title = "Drift", artists = "Bench" } },
                new PlayRunOptions { songEnded = _ => ended = true });
            DirectPlay.SetChart(gm, (float)songSeconds, new[] { new NoteClass { noteNo = 40, noteTime = (float)songSeconds - 1 } });
            gm.playerMusicData.musicDataMR = Accompaniment(songSeconds + 1);
            session.Play();
            headless.Frame();
            var pm = PM.For(host)!;
            pm.playStart = true;
            var music = pm.playSound.audioSourceMR;

            Console.WriteLine($"clock drift: {songSeconds:F0} s song at {Tempo:P0} through OpenAL's wave backend, frames at 60 a second");
            var dropoutsBefore = -1;
            var seen = device.Dropouts;
            var soundedOnArrival = 0;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            var last = Now();
            var next = last;
            while (!ended)
            {
                var now = Now();
                midi?.Driver?.Pump(host, m => soundedOnArrival += m.IsNoteOn && m.Sounded ? 1 : 0);
                headless.Frame((float)(now - last));
                last = now;
                if (pm.gamePlayState == PM.GamePlayState.PLAY && music.IsPlaying && music.Time > 0 && pm.gamePlay.noteTime < songSeconds - 1.5)
                {
                    if (dropoutsBefore < 0)
                    {
                        dropoutsBefore = device.Dropouts;
                        player?.Begin();
                    }
                    var clockAtRead = pm.gamePlay.noteTime + (marked.ReadAt - host.Input.FrameTimestamp) * pm.gamePlay.tempo;
                    frames.Add(new FrameRecord(marked.ReadAt, marked.ReadFrame, clockAtRead, music.Time));
                }
                if (device.Dropouts != seen)
                {
                    seen = device.Dropouts;
                    // the output's own start (before play) is told apart: the count below is of play only
                    if (dropoutsBefore >= 0) dropoutTimes.Add((Now(), pm.gamePlay.noteTime));
                    else Console.WriteLine($"  dropout before play (song time {pm.gamePlay.noteTime:F2} s)");
                }
                next += 1.0 / 60;
                var wait = next - Now();
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.1) next = Now();
                if (frames.Count > 0 && frames.Count % 3600 == 0 && pm.gamePlay.noteTime > 0)
                    Console.WriteLine($"  … song time {pm.gamePlay.noteTime:F0} s");
            }
            dropoutsInPlay = device.Dropouts - Math.Max(dropoutsBefore, 0);
            if (player != null) TellStrikes(player.NoteTimes(), soundedOnArrival, dropoutTimes);
            else foreach (var (_, songTime) in dropoutTimes) Console.WriteLine($"  dropout during play at song time {songTime:F2} s");
            Console.WriteLine($"collections during the run: gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}");
        }

        var (rate, channels, samples) = FloatWav.Read(wave);
        if (rate != Rate || channels != 2) throw new InvalidOperationException($"capture is {rate} Hz × {channels}");
        return Report(frames, new Capture(samples), opening, opened, dropoutsInPlay);
    }

    // The window's MIDI set-up on a pipe, the instrument sounding whatever is connected, loaded before play.
    static MidiSetup Instrument(GameSession session, string fifo)
    {
        var host = session.Host;
        host.GetService<QVPlay.Engine.Prefs.IPreferences>().SetString(InstrumentSound.PreferenceKey, InstrumentSound.On);
        var midi = MidiSetup.Install(host, fifo);
        var sound = host.GetService<InstrumentSound>();
        var loading = Stopwatch.StartNew();
        while (sound.SoundFontPath == null && loading.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        if (sound.SoundFontPath == null) throw new InvalidOperationException("no soundfont loaded (install timgm6mb-soundfont)");
        Console.WriteLine($"instrument on: {sound.SoundFontPath}, a MIDI key struck every 50-150 ms through a pipe from the start of play");
        return midi;
    }

    // Each dropout with the struck note before it: the first struck note, or how long after the latest.
    static void TellStrikes(double[] struck, int soundedOnArrival, List<(double At, double SongTime)> dropouts)
    {
        var byFrames = struck.Length - soundedOnArrival;
        Console.WriteLine($"instrument: {struck.Length} notes struck, {soundedOnArrival} sounded as they arrived" +
                          (byFrames > 0 ? $", {byFrames} by their frames" : "") + $"; {dropouts.Count} dropouts during play");
        foreach (var (at, songTime) in dropouts)
        {
            var before = Array.FindLastIndex(struck, t => t <= at);
            Console.WriteLine(before < 0
                ? $"  dropout during play at song time {songTime:F2} s, before any struck note"
                : $"  dropout during play at song time {songTime:F2} s, {(at - struck[before]) * 1000:F0} ms after struck note {before + 1}" +
                  (before == 0 ? " (the first)" : $" ({(at - struck[0]):F1} s after the first)"));
        }
    }

    readonly record struct FrameRecord(double ReadAt, long MixFrame, double Clock, double Audible);

    static int Report(List<FrameRecord> frames, Capture capture, double opening, double opened, int dropouts)
    {
        if (frames.Count == 0) throw new InvalidOperationException("the song never played");
        // The clock against the engine's audible position, in song time.
        var clock = frames.ConvertAll(f => (f.Clock - f.Audible) * 1000);
        // The estimate against the capture: where the device really was (as the wall clock drives it) when the mixer
        // read the estimate. Wave frame w is played at t0 + w / rate, t0 being the moment the device started (within
        // the open call); e = (the wave frame that holds the estimated mix frame) / rate - read time = error - t0.
        var estimate = new List<double>(frames.Count);
        var clockAgainstCapture = new List<double>(frames.Count);
        foreach (var f in frames)
            if (capture.WaveFrameOf(f.MixFrame) is { } w) estimate.Add((w / (double)Rate - f.ReadAt) * 1000);
        if (estimate.Count == 0) throw new InvalidOperationException("no mix frame of the run is in the capture");
        var sortedEstimate = estimate.Order().ToArray();
        var median = sortedEstimate[sortedEstimate.Length / 2];
        var k = 0;
        foreach (var f in frames)
        {
            if (capture.WaveFrameOf(f.MixFrame) is not { } w) continue;
            // the estimate's own error (its constant part, the device's start, taken out) added to the clock's
            var estimateError = (w / (double)Rate - f.ReadAt) * 1000 - median;
            clockAgainstCapture.Add((f.Clock - f.Audible) * 1000 - estimateError * Tempo);
            k++;
        }
        var minutes = (frames[^1].ReadAt - frames[0].ReadAt) / 60;
        Console.WriteLine($"frames compared: {frames.Count} over {minutes:F1} min of play ({k} matched in the capture)");
        Console.WriteLine($"play clock - audible position (engine's estimate): {Summary(clock)}");
        Console.WriteLine($"estimate - capture (constant part taken out): {Summary(estimate.ConvertAll(e => e - median))}");
        Console.WriteLine($"  constant part: the estimate runs {median + opening * 1000:F1} to {median + opened * 1000:F1} ms ahead of the capture" +
                          $" (the device started within the {1000 * (opened - opening):F1} ms open call)");
        Console.WriteLine($"play clock - audible position (capture): {Summary(clockAgainstCapture)}");
        Console.WriteLine($"dropouts during play: {dropouts} counted by the output, {capture.GapsBetween(frames[0].MixFrame, frames[^1].MixFrame)} gaps in the capture");
        var largest = Math.Max(MaxAbs(clock), MaxAbs(clockAgainstCapture));
        var pass = largest <= 5 && dropouts == 0;
        Console.WriteLine($"target max <= 5 ms and no dropouts: {(pass ? "met" : "NOT met")} (max {largest:F2} ms)");
        return pass ? 0 : 2;
    }

    static double MaxAbs(List<double> values) => values.Max(Math.Abs);

    static string Summary(List<double> values)
    {
        var sorted = values.Order().ToArray();
        double P(double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
        return $"mean {values.Average():F3} ms, p1 {P(0.01):F3}, p99 {P(0.99):F3}, max |.| {MaxAbs(values):F3} ms";
    }

    /// <summary>A steady 1 kHz tone, louder for the first 200 ms of every second, so the music is never silent.</summary>
    static AudioClip Accompaniment(double seconds)
    {
        var pcm = new float[(int)(seconds * Rate)];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (i % Rate < Rate / 5 ? 0.5f : 0.2f) * MathF.Sin(2 * MathF.PI * 1000 * i / Rate);
        return AudioClip.FromPcm(pcm, 1, Rate, "MR");
    }

    /// <summary>The device output with each mix frame's number written into the right channel.</summary>
    sealed class MarkedOutput(OpenAlOutput inner) : IAudioOutput
    {
        long _rendered;

        public int SampleRate => inner.SampleRate;
        public int Channels => 2;

        /// <summary>When the mixer last read the position, and what it got.</summary>
        public double ReadAt { get; private set; }

        public long ReadFrame { get; private set; }

        public long AudibleFrame
        {
            get
            {
                ReadFrame = inner.AudibleFrame;
                ReadAt = Now();
                return ReadFrame;
            }
        }

        public void Start(AudioRenderCallback render) => inner.Start(mix =>
        {
            render(mix);
            for (var i = 1; i < mix.Length; i += 2) mix[i] = Capture.Mark(_rendered++);
        });

        public void Dispose() => inner.Dispose();
    }

    /// <summary>The captured right channel read back as mix frame numbers.</summary>
    sealed class Capture
    {
        const int Period = 1 << 22;
        readonly int[] _waveOf; // wave frame that played each mix frame, -1 when it was not captured
        readonly bool[] _broken; // wave frames that do not continue the mix from the frame before

        public Capture(float[] interleaved)
        {
            var length = interleaved.Length / 2;
            _broken = new bool[length];
            _waveOf = new int[length];
            Array.Fill(_waveOf, -1);
            long wraps = 0, previous = -1, previousMix = -2;
            for (var w = 0; w < length; w++)
            {
                // A dropout is silence, or (OpenAL Soft fades a source that ran dry) the last value held and faded.
                var exact = interleaved[2 * w + 1] * (double)Period - 0.5;
                var mark = (long)Math.Round(exact);
                if (exact < 0 || Math.Abs(exact - mark) > 1e-3)
                {
                    _broken[w] = true;
                    continue;
                }
                if (previous >= 0 && mark < previous - Period / 2) wraps++;
                previous = mark;
                var mix = wraps * Period + mark;
                _broken[w] = mix != previousMix + 1;
                previousMix = mix;
                if (mix < length && _waveOf[mix] < 0) _waveOf[mix] = w;
            }
        }

        // Positive numbers below one, exact in single precision: (n + 0.5) / 2^22.
        public static float Mark(long frame) => (float)((frame % Period + 0.5) / Period);

        /// <summary>The wave frame that played <paramref name="mix"/>; null when it was not captured.</summary>
        public long? WaveFrameOf(long mix) => mix >= 0 && mix < _waveOf.Length && _waveOf[mix] >= 0 ? _waveOf[mix] : null;

        /// <summary>Breaks in the mix between two mix frames of the run: the device had nothing to play.</summary>
        public int GapsBetween(long firstMix, long lastMix)
        {
            if (WaveFrameOf(firstMix) is not { } start || WaveFrameOf(lastMix) is not { } end) return -1;
            var gaps = 0;
            for (var w = start + 1; w <= end; w++)
                if (_broken[w] && !_broken[w - 1]) gaps++;
            return gaps;
        }
    }

    static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
