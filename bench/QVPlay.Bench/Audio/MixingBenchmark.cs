using BenchmarkDotNet.Attributes;
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Bench.Audio;

/// <summary>
/// The play scene's worst case: accompaniment (stereo) and vocal (mono), both 44.1 kHz resampled to
/// 48 kHz, at tempo 0.75 with pitch correction, plus 20 one-shots a second on the effect channel.
/// One operation renders one second of output in 10 ms frames, so the mean time in seconds is the
/// share of one core (× 100 for percent).
/// </summary>
[MemoryDiagnoser]
public class MixingBenchmark
{
    const int Rate = 48000;
    const int FrameChunk = Rate / 100;
    CaptureAudioOutput _output = null!;
    AudioMixer _mixer = null!;
    AudioSource _effects = null!;
    AudioClip _hit = null!;
    float[] _buffer = null!;

    [Params(0.75f, 1.0f)]
    public float Tempo { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _output = new CaptureAudioOutput(Rate);
        _mixer = new AudioMixer(_output);
        var mr = _mixer.CreateSource("MR");
        var voice = _mixer.CreateSource("Voice");
        mr.Clip = BenchSignals.MusicClip(60, 44100, 2, 1);
        voice.Clip = BenchSignals.MusicClip(60, 44100, 1, 2);
        _effects = _mixer.CreateSource("Effect");
        _hit = Tones.ClickClip(0.25, new[] { 0.0 }, 44100);
        foreach (var s in new[] { mr, voice })
        {
            s.Loop = true;
            s.Pitch = Tempo;
            s.Play();
        }
        _mixer.SetFloat("Mix", Tempo == 1f ? -80f : 0f);
        _mixer.SetFloat("Pitch", 1f / Tempo);
        _buffer = new float[FrameChunk * 2];
        OneSecond();
    }

    [Benchmark(Description = "1 s of mix")]
    public void OneSecond()
    {
        for (int frame = 0; frame < 100; frame++)
        {
            if (frame % 5 == 0) _effects.PlayOneShot(_hit, 0.8f);
            _mixer.Update();
            _output.Render(_buffer);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _mixer.Dispose();
}
