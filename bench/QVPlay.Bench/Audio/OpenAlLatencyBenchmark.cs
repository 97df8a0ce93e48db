using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using QVPlay.Desktop.Audio;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Bench.Audio;

/// <summary>
/// The OpenAL path end to end, on OpenAL Soft's wave backend (no sound card needed) with the short
/// periods the desktop host asks for. Setup plays for 3 s and prints the queued audio (our queue plus
/// the device's reported latency) in ms; the benchmark itself is the cost of reading a source's
/// audible position on the main thread.
/// </summary>
public class OpenAlLatencyBenchmark
{
    AudioMixer _mixer = null!;
    AudioSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"qvplay-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        string conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\nperiod_size = {240}\nperiods = 3\n\n[wave]\nfile = {Path.Combine(folder, "mix.wav")}\n");
        Environment.SetEnvironmentVariable("ALSOFT_CONF", conf);
        if (!OperatingSystem.IsWindows()) _ = setenv("ALSOFT_CONF", conf, 1);

        var log = new Log();
        _mixer = new AudioMixer(AudioOutputs.CreateBest(log), log);
        if (_mixer.Output is not OpenAlOutput output) throw new InvalidOperationException("OpenAL did not open");
        _source = _mixer.CreateSource("MR");
        _source.Clip = Tones.SineClip(440, 10);
        _source.Loop = true;
        _source.Play();
        _mixer.Update();

        var queued = new List<double>();
        var device = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            Thread.Sleep(5);
            _mixer.Update();
            if (clock.Elapsed < TimeSpan.FromSeconds(0.5)) continue;
            queued.Add(output.QueuedMilliseconds);
            device.Add(output.DeviceLatencyMilliseconds);
        }
        queued.Sort();
        Console.WriteLine($"// audio: OpenAL queued audio mean {queued.Average():F1} ms, median {queued[queued.Count / 2]:F1} ms, " +
                          $"max {queued[^1]:F1} ms; device part {device.Average():F1} ms; queue {output.BufferCount} × {output.BufferFrames} frames");
    }

    [Benchmark(Description = "audible position read")]
    public long ReadPosition() => _source.TimeSamples;

    [GlobalCleanup]
    public void Cleanup() => _mixer.Dispose();

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);
}
