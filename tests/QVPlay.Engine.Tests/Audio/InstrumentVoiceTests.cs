/*
 * Checks the synthesizer voice by the samples it produces: pitch, loudness, delay, release, muting
 * and allocation. Rig joins a voice, a mixer and a capturing output, so a test strikes notes on
 * the voice and pulls the sound with Render. Nothing runs in real time: rendering Rate frames is
 * one second of sound, and successive calls continue where the last one stopped. The order of
 * strikes and renders is therefore the timeline.
 */
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class InstrumentVoiceTests
{
    const int Rate = 48000;
    const int Block = 256;

    /// <summary>
    /// Needs an installed soundfont and throws without one, so a missing package shows up as a
    /// failure with its name, not as a skipped test.
    /// </summary>
    static (AudioMixer Mixer, CaptureAudioOutput Capture, InstrumentVoice Voice) Rig()
    {
        var path = SoundFontLocator.Find(null) ?? throw new InvalidOperationException("no General MIDI soundfont installed (apt package timgm6mb-soundfont)");
        var capture = new CaptureAudioOutput(Rate);
        var mixer = new AudioMixer(capture);
        var voice = InstrumentVoice.TryLoad(path, Rate, null)!;
        mixer.AttachInstrument(voice);
        return (mixer, capture, voice);
    }

    static double PowerAt(ReadOnlySpan<float> s, double hz) => PcmAnalysis.PowerAt(s, hz, Rate);

    [Fact]
    public void A_struck_middle_c_sounds_at_261_6_hz()
    {
        var (_, capture, voice) = Rig();
        voice.NoteOn(0, 60, 100);
        var left = PcmAnalysis.Left(capture.Render(Rate));

        double best = 0, bestHz = 0;
        // Sweeps in steps of 0.1 Hz over a range that leaves out the octaves at 130.81 and 523.25
        // Hz, so the lower one is compared separately below.
        for (double hz = 200; hz <= 330; hz += 0.1)
        {
            var p = PowerAt(left, hz);
            if (p > best) (best, bestHz) = (p, hz);
        }
        Assert.InRange(bestHz, 261.63 * 0.99, 261.63 * 1.01);
        Assert.True(best > 10 * PowerAt(left, 130.81), "the strongest low partial is the octave below, not middle C");
        Assert.True(PcmAnalysis.Peak(left) > 0.01f, "the note is too quiet to hear");
    }

    [Fact]
    public void Struck_notes_sit_with_the_music_a_little_under_the_songs_loudness()
    {
        var (_, capture, voice) = Rig();
        var meter = new LoudnessMeter(2, Rate);
        float peak = 0;
        // Eight strikes of 0.45 s held and 0.05 s released make four seconds of steady playing for
        // the meter.
        for (int i = 0; i < 8; i++)
        {
            voice.NoteOn(0, 60, 100);
            var held = capture.Render(Rate * 9 / 20);
            voice.NoteOff(0, 60);
            var released = capture.Render(Rate / 20);
            meter.Write(held);
            meter.Write(released);
            peak = Math.Max(peak, PcmAnalysis.Peak(held));
        }
        // the songs are at -16 LUFS with peaks near -1 dBFS; the synthesizer's own level was near -33 LUFS
        Assert.InRange(meter.Integrated, InstrumentVoice.StruckLufs - 1, InstrumentVoice.StruckLufs + 1);
        // In linear terms the peak has to lie between about 0.16 and 0.50 of full scale.
        Assert.InRange(20 * Math.Log10(peak), -16, -6);
    }

    [Fact]
    public void A_drum_sound_starts_within_one_mixer_block_of_the_strike()
    {
        var (_, capture, voice) = Rig();
        capture.Render(Block * 3); // the mixer is running before the pad is struck
        voice.NoteOn(GeneralMidi.PercussionChannel, 38, 110);
        var left = PcmAnalysis.Left(capture.Render(Rate / 4));
        int onset = PcmAnalysis.FirstAbove(left, 0.001f);
        // The capture starts at the strike, so the index is the delay in frames; 255 frames are
        // about 5.3 ms.
        Assert.InRange(onset, 0, Block - 1);
    }

    [Fact]
    public void Key_up_releases_the_note_while_a_held_one_still_sounds()
    {
        // Takes a fresh rig per call, so both runs differ in the release alone, and measures 0.1 s
        // of sound from 1.5 s after the strike.
        double TailRms(bool release)
        {
            var (_, capture, voice) = Rig();
            voice.NoteOn(0, 60, 100);
            capture.Render(Rate / 2);
            if (release) voice.NoteOff(0, 60);
            capture.Render(Rate);
            return PcmAnalysis.Rms(PcmAnalysis.Left(capture.Render(Rate / 10)));
        }
        double held = TailRms(false), released = TailRms(true);
        Assert.True(held > 1e-3, $"a held middle C fades out too soon ({held})");
        Assert.True(released < held * 0.05, $"released {released} against held {held}");
    }

    [Fact]
    public void Warming_before_the_first_strike_leaves_the_voice_silent_and_a_strike_sounds_as_ever()
    {
        var (_, capture, voice) = Rig();
        voice.Warm();
        // Exact zero: warming must leave no tail that the next render would pick up.
        Assert.Equal(0f, PcmAnalysis.Peak(capture.Render(Block * 4)));
        Assert.Equal(0, voice.ActiveVoices);
        voice.NoteOn(GeneralMidi.PercussionChannel, 38, 110);
        Assert.InRange(PcmAnalysis.FirstAbove(PcmAnalysis.Left(capture.Render(Rate / 4)), 0.001f), 0, Block - 1);
    }

    [Fact]
    public void The_effect_channel_level_applies_and_silence_renders_nothing()
    {
        var (mixer, capture, voice) = Rig();
        mixer.SetFloat("Effect", -80f);
        // The level is applied and one block rendered before the strike, so the note meets the new
        // level from its first sample.
        mixer.Update();
        capture.Render(Block);
        voice.NoteOn(0, 60, 127);
        // A plain gain of -80 dB would still leave a ten-thousandth of the signal; exact zero
        // requires real silence.
        Assert.Equal(0f, PcmAnalysis.Peak(capture.Render(Rate / 10)));
    }

    [Fact]
    public void Rendering_ten_sounding_notes_allocates_nothing_per_block()
    {
        var (_, capture, voice) = Rig();
        // One block of stereo samples, reused for every render so that the test adds no
        // allocations of its own.
        var pcm = new float[Block * 2];
        for (int key = 60; key < 70; key++) voice.NoteOn(0, key, 100);
        capture.Render(pcm); // the synthesizer's voices are made on first use
        var probe = AllocationProbe.Start();
        for (int i = 0; i < 100; i++) capture.Render(pcm);
        // A release and a new strike in the middle of the measured stretch must be free of
        // allocations too.
        voice.NoteOff(0, 60);
        voice.NoteOn(GeneralMidi.PercussionChannel, 36, 100);
        for (int i = 0; i < 100; i++) capture.Render(pcm);
        Assert.Equal(0, probe.Bytes);
    }

    [Fact]
    public void An_unreadable_soundfont_gives_no_voice_and_one_log_line()
    {
        var lines = new List<string>();
        var log = new Log { Sink = (_, line) => lines.Add(line) };
        var file = Path.Combine(Path.GetTempPath(), $"not-a-soundfont-{Guid.NewGuid():N}.sf2");
        File.WriteAllText(file, "RIFF? no");
        try
        {
            Assert.Null(InstrumentVoice.TryLoad(file, Rate, log));
            Assert.Null(InstrumentVoice.TryLoad(file + ".missing", Rate, log));
            // One line for the unreadable file and one for the missing path; neither may throw.
            Assert.Equal(2, lines.Count);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
