/*
 * Checks playback at changed rates by rendering synthetic tones and clicks and measuring the
 * length, pitch, level, continuity and reported position that result. SetTempo sets the source's
 * rate together with the two mixer parameters that correct its pitch; the tests then render
 * through MixerRig and measure the left channel with PcmAnalysis. Rendering is what moves the
 * source forward, so a position is compared with the amount rendered before it was read.
 */
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class TempoTests
{
    /// <summary>
    /// The source's rate p changes speed and pitch together; "Pitch" at 1 / p undoes the pitch part
    /// when "Mix" lets it through. With p = 0.75 a 440 Hz tone sounds at 330 Hz uncorrected and at
    /// 440 Hz corrected, and lasts a third longer both ways.
    /// </summary>
    static void SetTempo(MixerRig rig, AudioSource source, float p, bool corrected)
    {
        // At p = 1 there is no pitch to correct, so the mix stays at -80 even if correction is
        // asked for.
        rig.Mixer.SetFloat("Mix", corrected && p != 1f ? 0f : -80f);
        rig.Mixer.SetFloat("Pitch", 1f / p);
        source.Pitch = p;
    }

    [Theory]
    [InlineData(0.75f, true, 48000)]
    [InlineData(1.2f, true, 48000)]
    [InlineData(0.75f, true, 44100)]
    [InlineData(1.2f, true, 44100)]
    [InlineData(0.75f, false, 48000)]
    [InlineData(1.2f, false, 44100)]
    public void Ten_second_tone_takes_ten_over_p_seconds(float p, bool corrected, int clipRate)
    {
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("MR");
        source.Clip = Tones.SineClip(440, 10.0, clipRate);
        SetTempo(rig, source, p, corrected);
        source.Play();

        var left = rig.RenderUntilStopped(source, 20);

        // Ten seconds of clip should end near 13.33 s at p = 0.75 and near 8.33 s at p = 1.2,
        // within one percent.
        double seconds = (double)PcmAnalysis.EndAbove(left, 0.05f) / MixerRig.Rate;
        Assert.InRange(seconds, 10 / p * 0.99, 10 / p * 1.01);
        double expected = corrected ? 440 : 440 * p;
        // Measures from 1 s to 6 s, which leaves out the onset and still ends before the shortest
        // case does at 8.33 s.
        double frequency = PcmAnalysis.Frequency(left.AsSpan(MixerRig.Rate, 5 * MixerRig.Rate), MixerRig.Rate);
        Assert.InRange(frequency, expected * 0.99, expected * 1.01);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Corrected_tone_keeps_its_level_without_gaps()
    {
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("Voice");
        source.Clip = Tones.SineClip(440, 4.0);
        SetTempo(rig, source, 0.75f, true);
        source.Play();
        var left = PcmAnalysis.Left(rig.RenderSeconds(4));
        // every 20 ms window holds the tone at its level: no dropouts, no doubled overlaps
        for (int at = 4800; at + 960 < left.Length - 4800; at += 960)
            Assert.InRange(PcmAnalysis.Rms(left.AsSpan(at, 960)), 0.5 / Math.Sqrt(2) * 0.85, 0.5 / Math.Sqrt(2) * 1.15);
    }

    [Fact]
    public void Tempo_changes_in_play_without_click_gap_or_jump()
    {
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("MR");
        source.Clip = Tones.SineClip(440, 20.0);
        source.Play();
        var before = PcmAnalysis.Left(rig.RenderSeconds(1));
        long atChange = source.TimeSamples;
        // One second at rate 1 must be exactly 48000 samples, so the position sum at the end
        // starts from a known point.
        Assert.Equal(48000, atChange);

        SetTempo(rig, source, 0.75f, true);
        var during = PcmAnalysis.Left(rig.RenderSeconds(1));
        SetTempo(rig, source, 1.2f, true);
        var faster = PcmAnalysis.Left(rig.RenderSeconds(1));
        SetTempo(rig, source, 1f, false);
        var after = PcmAnalysis.Left(rig.RenderSeconds(1));

        var all = before.Concat(during).Concat(faster).Concat(after).ToArray();
        // a 440 Hz sine at 0.5 moves at most 0.029 per sample; a click or a gap moves far more
        Assert.True(PcmAnalysis.MaxStep(all) < 0.06f, $"step {PcmAnalysis.MaxStep(all)}");
        // A 10 ms window holds 4.4 periods of the tone, whose RMS is 0.5 / sqrt(2) = 0.354; a
        // window partly silent falls towards the 0.25 limit.
        for (int at = 0; at + 480 <= all.Length; at += 480)
            Assert.True(PcmAnalysis.Rms(all.AsSpan(at, 480)) > 0.25, $"gap at {at}");
        // position: 1 s at 1, then 1 s at 0.75, 1 s at 1.2, 1 s at 1
        Assert.InRange(source.TimeSamples, 48000 * 3.95 - 256, 48000 * 3.95 + 256);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.2f)]
    public void Reported_position_follows_the_rate_and_matches_what_is_heard(float p)
    {
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("MR");
        double[] clicks = { 1.0, 2.0, 3.0 };
        source.Clip = Tones.ClickClip(4.0, clicks);
        SetTempo(rig, source, p, true);
        source.Play();

        var left = PcmAnalysis.Left(rig.RenderSeconds(2.0));
        Assert.InRange(source.TimeSamples, 2.0 * 48000 * p - 256, 2.0 * 48000 * p + 256);

        // each click is heard when the reported position passes it (WSOLA delay compensated)
        left = left.Concat(PcmAnalysis.Left(rig.RenderSeconds(4.0 / p - 2.0))).ToArray();
        int from = 0;
        foreach (var c in clicks)
        {
            int heard = PcmAnalysis.FirstAbove(left, 0.3f, from);
            double expected = c / p * 48000;
            Assert.InRange(heard, expected - 0.004 * 48000, expected + 0.004 * 48000);
            // Searching on 0.1 s after this click keeps its tail from being taken for the next
            // one, which is at least 1 / 1.2 s, or 40000 samples, away.
            from = heard + 4800;
        }
    }
}
