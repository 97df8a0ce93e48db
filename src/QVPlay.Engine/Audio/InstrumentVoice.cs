using MeltySynth;

namespace QVPlay.Engine.Audio;

/// <summary>
/// A General MIDI synthesizer the player plays live: notes go in from any thread (the main one, or an input's own
/// the moment a note arrives) and sound in the mixer's next block on its "Effect" channel. The synthesizer itself
/// is touched only by the mixing thread, which never waits for the writers.
/// </summary>
public sealed class InstrumentVoice
{
    const int RingSize = 256;
    const int ScratchFrames = 256;

    readonly Synthesizer _synth;
    readonly SoundFont _soundFont;
    readonly NoteEvent[] _ring = new NoteEvent[RingSize];
    long _written;   // writers write (one at a time), mixer reads
    long _read;      // mixer thread writes, writers read
    readonly object _writer = new();
    readonly float[] _left = new float[ScratchFrames], _right = new float[ScratchFrames];

    struct NoteEvent
    {
        public int Channel, Key, Velocity; // velocity 0: note off; -1: everything off
    }

    /// <summary>
    /// How loud a steady line of middle Cs struck at velocity 100 sounds: a little under the songs' -16 LUFS, as one
    /// line of a part is under the whole part. At the synthesizer's own level it was 17 dB under the music.
    /// </summary>
    public const double StruckLufs = -18;

    public InstrumentVoice(SoundFont soundFont, int sampleRate)
    {
        _synth = new Synthesizer(soundFont, new SynthesizerSettings(sampleRate) { EnableReverbAndChorus = false });
        _synth.MasterVolume = Level(soundFont, sampleRate);
        _soundFont = soundFont;
        SampleRate = sampleRate;
    }

    /// <summary>The master volume that puts struck notes at <see cref="StruckLufs"/>: soundfonts differ by many decibels, so it is measured.</summary>
    static float Level(SoundFont soundFont, int sampleRate)
    {
        var synth = new Synthesizer(soundFont, new SynthesizerSettings(sampleRate) { EnableReverbAndChorus = false });
        var meter = new LoudnessMeter(2, sampleRate);
        var left = new float[ScratchFrames];
        var right = new float[ScratchFrames];
        var both = new float[2 * ScratchFrames];
        void Render(int frames)
        {
            for (int done = 0; done < frames; done += ScratchFrames)
            {
                int n = Math.Min(ScratchFrames, frames - done);
                synth.Render(left.AsSpan(0, n), right.AsSpan(0, n));
                for (int i = 0; i < n; i++) (both[2 * i], both[2 * i + 1]) = (left[i], right[i]);
                meter.Write(both.AsSpan(0, 2 * n));
            }
        }
        // eight notes a half second apart, each held for most of its beat
        int beat = sampleRate / 2, held = beat * 9 / 10;
        for (int i = 0; i < 8; i++)
        {
            synth.NoteOn(0, 60, 100);
            Render(held);
            synth.NoteOff(0, 60);
            Render(beat - held);
        }
        double measured = meter.Integrated;
        return double.IsFinite(measured) ? synth.MasterVolume * (float)Math.Pow(10, (StruckLufs - measured) / 20) : synth.MasterVolume;
    }

    /// <summary>
    /// Any thread, before the voice is attached: plays every piano key and drum on a synthesizer of its own, so the
    /// first note struck live runs no code for the first time (and reads no sample for the first time) on the
    /// mixing thread, where that would cost a dropout. The voice itself is left untouched.
    /// </summary>
    public void Warm()
    {
        var synth = new Synthesizer(_soundFont, new SynthesizerSettings(SampleRate) { EnableReverbAndChorus = false });
        var left = new float[ScratchFrames];
        var right = new float[ScratchFrames];
        for (int key = 21; key <= 108; key++)
        {
            synth.NoteOn(0, key, 100);
            synth.NoteOn(GeneralMidi.PercussionChannel, Math.Clamp(key - 21 + 27, 27, 87), 100);
            synth.Render(left, right);
            synth.NoteOffAll(false);
        }
        // a block per note is enough to reach every stage of a voice but its release
        for (int i = 0; i < 64; i++) synth.Render(left, right);
    }

    /// <summary>Loads <paramref name="soundFontPath"/>; null and one log line when it cannot be read.</summary>
    public static InstrumentVoice? TryLoad(string soundFontPath, int sampleRate, Log? log)
    {
        if (SoundFontLocator.TryLoad(soundFontPath, out var error) is { } font) return new InstrumentVoice(font, sampleRate);
        log?.Warning($"the soundfont {soundFontPath} could not be read ({error}): no instrument sound");
        return null;
    }

    public int SampleRate { get; }

    /// <summary>Any thread: strike <paramref name="key"/> (MIDI note) on <paramref name="channel"/>.</summary>
    public void NoteOn(int channel, int key, int velocity) => Post(channel, key, Math.Clamp(velocity, 1, 127));

    /// <summary>Any thread: release a struck note.</summary>
    public void NoteOff(int channel, int key) => Post(channel, key, 0);

    /// <summary>Any thread: release every note.</summary>
    public void AllNotesOff() => Post(0, 0, -1);

    void Post(int channel, int key, int velocity)
    {
        if ((uint)channel > 15 || (uint)key > 127) return;
        // writers are few and brief (a note each); only they ever wait here, never the mixer
        lock (_writer)
        {
            long w = _written;
            if (w - Volatile.Read(ref _read) >= RingSize) return; // the mixer stalled: drop rather than block
            _ring[w & (RingSize - 1)] = new NoteEvent { Channel = channel, Key = key, Velocity = velocity };
            Volatile.Write(ref _written, w + 1);
        }
    }

    /// <summary>Mixing thread: adds the next <paramref name="n"/> frames, times <paramref name="gain"/>, to the bus.</summary>
    internal void MixInto(Span<float> busL, Span<float> busR, int n, float gain)
    {
        long end = Volatile.Read(ref _written);
        for (long r = _read; r < end; r++)
        {
            var e = _ring[r & (RingSize - 1)];
            if (e.Velocity > 0) _synth.NoteOn(e.Channel, e.Key, e.Velocity);
            else if (e.Velocity == 0) _synth.NoteOff(e.Channel, e.Key);
            else _synth.NoteOffAll(false);
        }
        Volatile.Write(ref _read, end);

        for (int done = 0; done < n;)
        {
            int m = Math.Min(ScratchFrames, n - done);
            var l = _left.AsSpan(0, m);
            var r = _right.AsSpan(0, m);
            _synth.Render(l, r);
            if (gain > 0f)
            {
                var outL = busL.Slice(done, m);
                var outR = busR.Slice(done, m);
                for (int i = 0; i < m; i++)
                {
                    outL[i] += l[i] * gain;
                    outR[i] += r[i] * gain;
                }
            }
            done += m;
        }
    }

    /// <summary>Mixing thread: voices still sounding (for tests and the benchmark).</summary>
    public int ActiveVoices => _synth.ActiveVoiceCount;
}
