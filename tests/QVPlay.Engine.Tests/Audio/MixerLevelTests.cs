/*
 * Measures how loud an AudioMixer renders a tone and compares that with the game's volume curve.
 * RenderedLevel builds a new rig for its one measurement, so a channel setting cannot carry over
 * into the next, and returns decibels relative to the same tone generated directly. The tests of
 * silence, parameters and source volume drive a MixerRig themselves and judge peaks or return
 * values instead.
 */
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class MixerLevelTests
{
    // the game's volume curve, in single precision as the game computes it
    static float Curve(int v) => 48f * MathF.Pow(v, 0.13f) - (MathF.Pow(v, 0.3f) + 80f);

    /// <summary>
    /// Zero means the mixer left the tone's level unchanged. The setup callback runs before the
    /// source exists, so it can only set mixer parameters.
    /// </summary>
    static double RenderedLevel(Action<AudioMixer> setup, string channel = "MR")
    {
        using var rig = new MixerRig();
        setup(rig.Mixer);
        var source = rig.Mixer.CreateSource(channel);
        source.Clip = Tones.SineClip(1000, 1.0, amplitude: 0.5f);
        source.Play();
        var left = PcmAnalysis.Left(rig.RenderSeconds(0.5));
        double reference = PcmAnalysis.RmsDecibels(Tones.Sine(1000, 0.5, MixerRig.Rate, 0.5f));
        // Leaves out the first 100 ms, so the onset does not count. The 19200 frames left hold 400
        // whole periods of 1 kHz.
        return PcmAnalysis.RmsDecibels(left.AsSpan(4800)) - reference;
    }

    [Theory]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(100)]
    public void Channel_step_gives_the_curve_level(int step)
    {
        Assert.Equal(Curve(step), RenderedLevel(m => m.SetFloat("MR", Curve(step))), 0.1);
    }

    [Theory]
    [InlineData("Master")]
    [InlineData("BGM")]
    [InlineData("MR")]
    [InlineData("Voice")]
    [InlineData("Effect")]
    public void Step_zero_on_any_channel_is_silence(string channel)
    {
        // Both powers of zero are zero, so only the -80 remains.
        Assert.Equal(-80f, Curve(0));
        using var rig = new MixerRig();
        rig.Mixer.SetFloat(channel, Curve(0));
        // Master is tried through a source on MR, so the silence has to come from Master's own
        // level.
        var source = rig.Mixer.CreateSource(channel == "Master" ? "MR" : channel);
        source.Clip = Tones.SineClip(1000, 1.0);
        source.Play();
        // Exactly zero is required: a plain gain of -80 dB would still let 0.0001 of the amplitude
        // through.
        Assert.Equal(0f, PcmAnalysis.Peak(rig.RenderSeconds(0.3)));
    }

    [Fact]
    public void Master_is_over_the_channel()
    {
        double level = RenderedLevel(m =>
        {
            m.SetFloat("Master", Curve(45));
            m.SetFloat("Voice", Curve(60));
        }, "Voice");
        // Gains in series multiply, so their decibels add.
        Assert.Equal(Curve(45) + Curve(60), level, 0.1);
    }

    [Fact]
    public void Parameters_read_back_and_unknown_names_are_refused()
    {
        using var rig = new MixerRig();
        Assert.True(rig.Mixer.SetFloat("Effect", -12.5f));
        Assert.True(rig.Mixer.GetFloat("Effect", out float v));
        Assert.Equal(-12.5f, v);
        Assert.True(rig.Mixer.GetFloat("Pitch", out float pitch));
        Assert.Equal(1f, pitch);
        Assert.False(rig.Mixer.SetFloat("Reverb", 0));
        Assert.False(rig.Mixer.GetFloat("Reverb", out _));
    }

    [Fact]
    public void Source_volume_and_mute_scale_the_source()
    {
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("Effect");
        source.Clip = Tones.SineClip(1000, 2.0, amplitude: 0.5f);
        source.Volume = 0.5f;
        source.Play();
        var half = PcmAnalysis.Left(rig.RenderSeconds(0.5));
        // 0.5 amplitude times 0.5 volume.
        Assert.Equal(0.25f, PcmAnalysis.Peak(half.AsSpan(2400)), 2);
        source.Mute = true;
        rig.RenderSeconds(0.01); // the change ramps over one block
        Assert.Equal(0f, PcmAnalysis.Peak(rig.RenderSeconds(0.2)));
    }
}
