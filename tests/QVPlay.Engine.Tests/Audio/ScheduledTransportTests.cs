using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class ScheduledTransportTests
{
    static (MixerRig rig, AudioSource source) Ramp(int latency = 0)
    {
        var rig = new MixerRig(latency);
        var source = rig.Mixer.CreateSource("Effect");
        source.Clip = Tones.RampClip(480000);
        return (rig, source);
    }

    static int FirstSound(float[] interleaved)
    {
        for (int i = 0; i < interleaved.Length / 2; i++)
            if (interleaved[2 * i] != 0 || interleaved[2 * i + 1] != 0) return i;
        return -1;
    }

    [Theory]
    [InlineData(1000, 5000, 0)]       // asked for ahead, inside a later block: starts on that frame
    [InlineData(1000, 1100, 0)]       // inside the next block
    [InlineData(3000, 2000, 1000)]    // the frame was mixed already: starts at once, as far on as it would be
    public void A_scheduled_start_keeps_its_frame_to_the_sample(int mixedBefore, long startFrame, int skipped)
    {
        var (rig, source) = Ramp();
        using var _ = rig;
        rig.Render(mixedBefore);
        source.Time = 1f;
        source.PlayAt(startFrame);
        Assert.True(source.IsPlaying);
        Assert.Equal(48000, source.TimeSamples);

        var pcm = rig.Render(8000);
        var first = FirstSound(pcm);
        Assert.Equal(Math.Max(startFrame - mixedBefore, 0), first);
        Assert.Equal(48000 + skipped, PcmAnalysis.FrameAt(pcm, first));
        Assert.Equal(48000 + skipped + 100, PcmAnalysis.FrameAt(pcm, first + 100));
        // the position heard follows the same line: the clip frame at the frame heard now
        Assert.Equal(mixedBefore + 8000 - startFrame + 48000, source.TimeSamples);
    }

    [Fact]
    public void A_pause_before_a_scheduled_start_calls_it_off()
    {
        var (rig, source) = Ramp();
        using var _ = rig;
        source.PlayAt(2000);
        rig.Render(1000);
        source.Pause();
        Assert.Equal(-1, source.ScheduledStart);
        Assert.Equal(-1, FirstSound(rig.Render(4000)));
        Assert.Equal(0, source.TimeSamples);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.75)]
    public void The_cut_pauses_on_its_sample_and_the_source_holds_there_until_played_from_elsewhere(double rate)
    {
        var (rig, source) = Ramp(latency: 300);
        using var _ = rig;
        source.Pitch = (float)rate;
        source.Play();
        // not on a block's edge; at 0.75 the ramp's frames come three for every four output frames
        const long cut = 10037;
        source.CutTime = cut / 48000f;
        var pcm = PcmAnalysis.Left(rig.Render(20000));
        var heard = PcmAnalysis.EndAbove(pcm, 1e-6f);
        var last = (int)Math.Ceiling(cut / rate) - 1;
        Assert.Equal(last, heard - 1);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.TimeSamples, cut, cut + 1);

        // played from elsewhere, it plays on past the old cut: a cut is used once
        source.Time = 0f;
        source.Play();
        var again = rig.Render(20000);
        Assert.NotEqual(0f, again[2 * 19000]);
    }

    [Fact]
    public void A_scheduled_one_shot_sounds_from_its_frame_and_a_stop_drops_it()
    {
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("Effect");
        var click = Tones.ClickClip(0.01, new[] { 0.0 });
        rig.Render(700);
        source.PlayOneShotAt(click, 700 + 3333);
        source.PlayOneShotAt(click, 100);   // already mixed: at once
        var pcm = PcmAnalysis.Left(rig.Render(6000));
        var onset = PcmAnalysis.FirstAbove(pcm, 0.5f);
        Assert.InRange(onset, 0, 20);
        Assert.Equal(3333 + onset, PcmAnalysis.FirstAbove(pcm, 0.5f, 1000));

        source.PlayOneShotAt(click, rig.Output.RenderedFrames + 2000);
        rig.Render(1000);
        source.Stop();
        Assert.Equal(0f, PcmAnalysis.Peak(rig.Render(4000)));
    }
}
