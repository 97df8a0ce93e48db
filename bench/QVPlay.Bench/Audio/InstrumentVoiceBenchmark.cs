using BenchmarkDotNet.Attributes;
using QVPlay.Engine.Audio;

namespace QVPlay.Bench.Audio;

/// <summary>
/// The struck-note voice on the mixing thread: ten piano notes held at 48 kHz, mixed in the output's 128-frame
/// buffers, against the same mixer with nothing sounding. One operation renders one second, so the mean time in
/// seconds is the share of one core (× 100 for percent; the goal is under 3 %).
/// </summary>
[MemoryDiagnoser]
public class InstrumentVoiceBenchmark
{
    const int Rate = 48000;
    const int OutputFrames = 128;
    static readonly int[] s_chord = { 36, 43, 48, 52, 55, 60, 64, 67, 72, 76 };

    CaptureAudioOutput _output = null!;
    AudioMixer _mixer = null!;
    InstrumentVoice _voice = null!;
    float[] _buffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var path = SoundFontLocator.Find(null) ?? throw new InvalidOperationException("no General MIDI soundfont (install timgm6mb-soundfont)");
        _output = new CaptureAudioOutput(Rate);
        _mixer = new AudioMixer(_output);
        _voice = InstrumentVoice.TryLoad(path, Rate, null) ?? throw new InvalidOperationException($"{path} could not be read");
        _mixer.AttachInstrument(_voice);
        _buffer = new float[OutputFrames * 2];
        TenVoices();
        Console.WriteLine($"// instrument: {_voice.ActiveVoices} synthesizer voices sounding at the end of a second of ten held notes");
    }

    [Benchmark(Baseline = true, Description = "1 s of the mixer, nothing sounding")]
    public void Idle()
    {
        for (int done = 0; done < Rate; done += OutputFrames) _output.Render(_buffer);
    }

    [Benchmark(Description = "1 s of ten held piano notes")]
    public void TenVoices()
    {
        foreach (int key in s_chord) _voice.NoteOn(0, key, 100);
        for (int done = 0; done < Rate; done += OutputFrames) _output.Render(_buffer);
        _voice.AllNotesOff();
    }

    [GlobalCleanup]
    public void Cleanup() => _mixer.Dispose();
}
