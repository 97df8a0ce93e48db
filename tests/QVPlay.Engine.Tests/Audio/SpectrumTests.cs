/*
 * Checks that the mixer's spectrum covers sound that has passed the output latency, not sound
 * merely rendered, by reading it before and after a 4800-frame delay is filled.
 */
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class SpectrumTests
{
    [Fact]
    public void Peak_sits_at_the_tone_that_is_heard()
    {
        using var rig = new MixerRig(latencyFrames: 4800);
        var source = rig.Mixer.CreateSource("BGM");
        source.Clip = Tones.SineClip(1500, 1.0, amplitude: 0.8f);
        source.Play();
        var bins = new float[1024];

        rig.Render(2400); // rendered but still in the "device": nothing heard yet
        rig.Mixer.GetSpectrum(bins);
        Assert.Equal(0f, bins.Max());

        rig.Render(9600);
        rig.Mixer.GetSpectrum(bins);
        int peak = Array.IndexOf(bins, bins.Max());
        // One bin is 48000 / 2048 = 23.4375 Hz wide, which puts 1500 Hz on bin 64.
        double binHz = 48000.0 / 2048;
        Assert.InRange(peak * binHz, 1500 - binHz, 1500 + binHz);
        Assert.InRange(bins[peak], 0.4f, 0.85f);
    }
}
