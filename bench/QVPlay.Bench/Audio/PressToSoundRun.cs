using System.Diagnostics;
using QVPlay.Desktop.Audio;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Bench.Audio;

/// <summary>
/// Press to sound through the real output: OpenAL Soft's wave backend writes what the device plays to a file, in
/// real time from the moment the device starts. Snare strikes go to the instrument voice at random phases of the
/// output's buffers; each strike's onset in the file, as time since the device started, minus the strike's time is
/// its press-to-sound latency. The goal, against the output latency (our queue plus the device's) read at each strike:
/// a median no more than 2 ms over it, a 99th percentile no more than 5 ms over it.
/// With <c>--midi</c> each strike is a note-on written into a named pipe that the MIDI driver reads, and the strike's
/// time is the write's return: the note goes from the reader thread to the instrument with no frame running at all.
/// With <c>--keys</c> each strike is a computer key pressed through the X test extension into a window the X11 key
/// reader reads (run under xvfb-run -a), and the strike's time is the press's flush to the server.
/// </summary>
public static class PressToSoundRun
{
    const int Rate = 48000;
    const int Snare = 38;

    public static int Run(int strikes = 100, bool midi = false, bool keys = false)
    {
        if (midi && !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("press to sound: the MIDI path needs named pipes (Linux or macOS)");
            return 1;
        }
        var soundFont = SoundFontLocator.Find(null);
        if (soundFont is null)
        {
            Console.WriteLine("press to sound: no General MIDI soundfont (install timgm6mb-soundfont)");
            return 1;
        }
        var folder = Path.Combine(Path.GetTempPath(), $"qvplay-bench-press-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            string wave = Path.Combine(folder, "out.wav");
            WaveBackendSetup.Use(folder, wave);
            return Measure(soundFont, wave, strikes, midi ? MidiStrikes.Open(folder) : null, keys ? KeyStrikes.Open() : null);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static int Measure(string soundFont, string wave, int strikes, MidiStrikes? midi, KeyStrikes? keys)
    {
        var log = new Log { Sink = null };
        var voice = InstrumentVoice.TryLoad(soundFont, Rate, log) ?? throw new InvalidOperationException($"{soundFont} could not be read");
        voice.Warm();
        // a first open loads the library, so the timed one below is only the device's start
        AudioOutputs.CreateBest(log).Dispose();

        var clock = Stopwatch.StartNew();
        double opening = clock.Elapsed.TotalSeconds;
        var output = AudioOutputs.CreateBest(log);
        double opened = clock.Elapsed.TotalSeconds;
        if (output is not OpenAlOutput openAl)
        {
            Console.WriteLine("press to sound: OpenAL's wave backend did not open");
            return 1;
        }
        var pressed = new double[strikes];
        var queued = new double[strikes];
        double deviceLatency;
        using (var mixer = new AudioMixer(output, log))
        using (midi)
        using (keys)
        {
            mixer.AttachInstrument(voice);
            midi?.Connect(voice, log);
            keys?.Connect(voice);
            var random = new Random(20);
            WaitUntil(clock, opened + 0.5);
            for (int i = 0; i < strikes; i++)
            {
                // 300 to 310 ms apart: the snare has died away, and strikes fall at every phase of a buffer
                WaitUntil(clock, opened + 0.5 + 0.3 * i + random.NextDouble() * 0.01);
                if (midi != null) pressed[i] = midi.Strike(clock, Snare, 110);
                else if (keys != null) pressed[i] = keys.Strike(clock);
                else
                {
                    pressed[i] = clock.Elapsed.TotalSeconds;
                    voice.NoteOn(GeneralMidi.PercussionChannel, Snare, 110);
                }
                queued[i] = openAl.QueuedMilliseconds;
            }
            WaitUntil(clock, clock.Elapsed.TotalSeconds + 0.5);
            deviceLatency = openAl.DeviceLatencyMilliseconds;
            Console.WriteLine($"// output: {openAl.BufferCount} × {openAl.BufferFrames} frames queued, device latency {deviceLatency:F1} ms");
        }

        var (rate, channels, mix) = FloatWav.Read(wave);
        var samples = new float[mix.Length / channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = mix[i * channels];
        var latencies = new List<double>();
        var excess = new List<double>();
        for (int i = 0; i < strikes; i++)
        {
            // search from the press on (as the device counts), for the first frame the snare is heard
            int from = (int)((pressed[i] - opened) * rate);
            int onset = -1;
            for (int f = Math.Max(0, from); f < Math.Min(samples.Length, from + rate / 10); f++)
                if (Math.Abs(samples[f]) > 0.01f) { onset = f; break; }
            if (onset < 0) continue;
            var inMix = (onset / (double)rate - (pressed[i] - opened)) * 1000;
            latencies.Add(inMix);
            // the wave file is the device's mix: a sound card plays it after the device's own latency, which the
            // output latency read at the strike counts too
            excess.Add(inMix + deviceLatency - queued[i]);
        }
        if (latencies.Count == 0)
        {
            Console.WriteLine("press to sound: no strike was heard in the capture");
            return 1;
        }
        latencies.Sort();
        excess.Sort();
        Array.Sort(queued);
        double device = deviceLatency;
        string Spread(List<double> sorted, double plus = 0) =>
            $"median {At(sorted, 0.5) + plus:F1} ms, 95th {At(sorted, 0.95) + plus:F1}, 99th {At(sorted, 0.99) + plus:F1}, max {sorted[^1] + plus:F1} (min {sorted[0] + plus:F1})";
        Console.WriteLine($"press to sound{(midi != null ? " (MIDI through a pipe, no frames)" : keys != null ? " (computer keys through the X server, no frames)" : "")}: " +
                          $"{latencies.Count} of {strikes} strikes heard; the device's start is known to {(opened - opening) * 1000:F1} ms");
        Console.WriteLine($"  in the device's mix: {Spread(latencies)}");
        Console.WriteLine($"  heard (+ the device's {device:F1} ms): {Spread(latencies, device)}");
        Console.WriteLine($"  output latency at the strikes (our queue and the device's): median {queued[strikes / 2]:F1} ms, max {queued[^1]:F1} ms");
        Console.WriteLine($"  heard minus the output latency at each strike: {Spread(excess)}");
        bool met = At(excess, 0.5) <= 2 && At(excess, 0.99) <= 5;
        Console.WriteLine($"  goal: median <= the output latency + 2 ms, 99th <= + 5 ms: {(met ? "met" : "NOT met")}");
        return met ? 0 : 1;
    }

    // nearest rank: the value below which the share p of the strikes lies (with 100 strikes the 99th is the second largest)
    static double At(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * p) - 1, 0, sorted.Count - 1)];

    static void WaitUntil(Stopwatch clock, double seconds)
    {
        while (clock.Elapsed.TotalSeconds < seconds - 0.002) Thread.Sleep(1);
        while (clock.Elapsed.TotalSeconds < seconds) Thread.SpinWait(50);
    }
}
