using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>A track on the built-in synthesizer: mono, 22.05 kHz, each instrument on its nearest voice.</summary>
public sealed class SynthTrack(double seconds, uint seed) : IMusicTrack
{
    readonly Synth _synth = new(seconds, seed);

    public void Note(double start, double seconds, int midi, int velocity, Instrument instrument) =>
        _synth.Note(start, seconds, midi, velocity, instrument.Fallback);

    public void Drum(double start, int key, int velocity)
    {
        switch (key)
        {
            case GeneralMidi.HiWoodBlock: _synth.Note(start, 0.05, 0, velocity, Voice.AccentClick); break;
            case GeneralMidi.LowWoodBlock: _synth.Note(start, 0.05, 0, velocity, Voice.Click); break;
            default:
                // the synthesizer knows only the pads' sounds; other percussion stays silent
                if (GeneralMidi.PadOf(key) is > 0 and var pad) _synth.Drum(start, pad, velocity);
                break;
        }
    }

    public Pcm Mixdown(float peak = IMusicTrack.FullScale) => Pcm.Mono(_synth.Mixdown(peak), Synth.Rate);

    public int Channels => 1;

    public int SampleRate => Synth.Rate;

    public int Frames => Whole.Frames;

    // mono at 22.05 kHz is small: the streamed track is rendered whole, once, and its ranges are cut from it
    Pcm Whole
    {
        get
        {
            lock (_synth) return _whole ??= Mixdown();
        }
    }

    Pcm? _whole;

    public void RenderRange(long start, long end, IPcmSink sink)
    {
        var samples = Whole.Samples;
        long to = Math.Min(end, Frames);
        if (to > start) sink.Write(samples.AsSpan((int)start * Channels, (int)(to - start) * Channels));
        sink.End();
    }
}
