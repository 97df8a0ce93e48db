using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class StretchOnsetTests
{
    // Clicks at 80 places (every phase of the stretcher's hops), heard where the first sample reaches half the click's peak.
    static double MedianOnsetAgainstClock(float p)
    {
        var random = new Random(5);
        var clicks = Enumerable.Range(0, 80).Select(i => 0.5 + i * 0.123 + random.NextDouble() * 0.05).ToArray();
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("MR");
        source.Clip = Tones.ClickClip(11, clicks);
        rig.Mixer.SetFloat("Mix", p != 1f ? 0f : -80f);
        rig.Mixer.SetFloat("Pitch", 1f / p);
        source.Pitch = p;
        source.Play();
        var left = PcmAnalysis.Left(rig.RenderSeconds(11 / p));
        var errors = new List<double>();
        foreach (var c in clicks)
        {
            var around = (int)(c / p * MixerRig.Rate);
            var peak = PcmAnalysis.Peak(left.AsSpan(around - 2400, 4800));
            var heard = PcmAnalysis.FirstAbove(left, peak * 0.5f, around - 2400);
            // where the reported position stands when the click is heard, against the click, in ms of the clip
            errors.Add((heard * (double)p - c * MixerRig.Rate) * 1000 / MixerRig.Rate);
        }
        errors.Sort();
        return errors[errors.Count / 2];
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(0.8f)]
    [InlineData(0.9f)]
    [InlineData(1.1f)]
    [InlineData(1.2f)]
    public void A_stretched_click_is_heard_when_the_position_reaches_it_as_at_full_speed(float p)
    {
        var plain = MedianOnsetAgainstClock(1f);
        var stretched = MedianOnsetAgainstClock(p);
        Assert.InRange(stretched - plain, -0.5, 0.5);
    }
}
