using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Bench.Audio;

/// <summary>
/// A 4-minute stereo 44.1 kHz song from Ogg bytes to a fully decoded clip (mean time / 240 s is the
/// ratio to real time). Each operation also times how long until the clip is playable (returned,
/// first 300 ms decoded); the median is printed at the end. The decoded clip holds 16-bit PCM:
/// 240 × 44100 × 2 × 2 bytes = 42.3 MB.
/// </summary>
[MemoryDiagnoser]
public class DecodeBenchmark
{
    byte[] _ogg = null!;
    readonly Log _log = new() { Sink = null };
    readonly List<double> _playableMs = new();

    [GlobalSetup]
    public void Setup() => _ogg = OggFixtures.Encode(BenchSignals.Music(240, 44100, 2, 3), 44100, 0.4f);

    [Benchmark(Description = "4 min song, fully decoded")]
    public long FullyDecoded()
    {
        var clock = Stopwatch.StartNew();
        var clip = AudioClip.FromOgg(_ogg, "song", _log)!;
        while (clip.DecodedFrames < 44100 * 3 / 10) Thread.SpinWait(50);
        _playableMs.Add(clock.Elapsed.TotalMilliseconds);
        clip.WaitUntilDecoded(TimeSpan.FromMinutes(1));
        return clip.DecodedFrames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _playableMs.Sort();
        if (_playableMs.Count > 0)
            Console.WriteLine($"// audio: 4 min song playable after {_playableMs[_playableMs.Count / 2]:F2} ms (median of {_playableMs.Count}), Ogg {_ogg.Length / 1e6:F1} MB");
    }
}
