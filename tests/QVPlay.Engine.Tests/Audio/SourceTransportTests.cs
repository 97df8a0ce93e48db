/*
 * Checks how an AudioSource starts, pauses, stops, seeks, loops and aligns, mostly by playing ramp
 * clips, from whose samples PcmAnalysis.FrameAt tells which clip frame was rendered. Changes to a
 * source reach the audio at the next Render, which calls Update first, while TimeSamples can
 * already show a seek or a stop before that. With a latency set, TimeSamples gives the frame being
 * heard, which lags behind the frame being rendered.
 */
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class SourceTransportTests
{
    /// <summary>
    /// Ten seconds at the rig's 48 kHz, longer than any of these tests renders, so the ramp does
    /// not run out.
    /// </summary>
    const int RampFrames = 480000;

    /// <summary>
    /// The caller must dispose the rig. The source is already told to play, but it makes no sound
    /// until the first Render.
    /// </summary>
    static (MixerRig rig, AudioSource source) PlayingRamp(int latency = 0)
    {
        var rig = new MixerRig(latency);
        var source = rig.Mixer.CreateSource("Effect");
        source.Clip = Tones.RampClip(RampFrames);
        source.Play();
        return (rig, source);
    }

    [Fact]
    public void Pause_keeps_the_position_and_play_resumes_at_the_paused_sample()
    {
        var (rig, source) = PlayingRamp();
        using var _ = rig;
        rig.Render(10000);
        source.Pause();
        var paused = rig.Render(4800);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, PcmAnalysis.Peak(paused));
        long at = source.TimeSamples;
        // A pause may take effect up to one 256-frame block late, so the position is only bounded
        // here. The exact value is kept to check the resume against.
        Assert.InRange(at, 10000, 10000 + 256);

        source.Play();
        var resumed = rig.Render(1000);
        Assert.True(source.IsPlaying);
        Assert.Equal(at, PcmAnalysis.FrameAt(resumed, 0));
        // The last of the 1000 frames shows that no sample was skipped or repeated after the
        // resume.
        Assert.Equal(at + 999, PcmAnalysis.FrameAt(resumed, 999));
    }

    [Fact]
    public void Stop_rewinds_at_once_and_play_starts_from_the_beginning()
    {
        var (rig, source) = PlayingRamp();
        using var _ = rig;
        rig.Render(20000);
        source.Stop();
        Assert.Equal(0, source.TimeSamples);
        Assert.Equal(0f, PcmAnalysis.Peak(rig.Render(2000)));
        // Rendering after the stop must not move the position again.
        Assert.Equal(0, source.TimeSamples);
        source.Play();
        var again = rig.Render(500);
        Assert.Equal(0, PcmAnalysis.FrameAt(again, 0));
        Assert.Equal(499, PcmAnalysis.FrameAt(again, 499));
    }

    [Fact]
    public void Setting_the_position_lands_within_one_output_block()
    {
        var (rig, source) = PlayingRamp();
        using var _ = rig;
        rig.Render(1000);
        source.Time = 2.5f;
        // 2.5 s times 48000, reported before any audio has been rendered from there.
        Assert.Equal(120000, source.TimeSamples);
        var after = rig.Render(256);
        Assert.Equal(120000, PcmAnalysis.FrameAt(after, 0));
        Assert.Equal(120000 + 256, source.TimeSamples);
        Assert.Equal(2.5f + 256f / 48000, source.Time, 4);
    }

    [Fact]
    public void Position_is_what_is_heard_not_what_is_rendered()
    {
        var (rig, source) = PlayingRamp(latency: 2048);
        using var _ = rig;
        rig.Render(24000);
        // The device still holds 2048 rendered frames, so frame 21952 is the one heard.
        Assert.Equal(24000 - 2048, source.TimeSamples);

        // a seek is reported at once, then stays until the device plays it
        source.TimeSamples = 200000;
        // These 1024 frames are still behind 2048 frames of older audio, so the position stays at
        // the target. After 2048 more, 3072 have been rendered since the seek and 1024 of them
        // heard.
        rig.Render(1024);
        Assert.Equal(200000, source.TimeSamples);
        rig.Render(2048);
        Assert.Equal(200000 + 1024, source.TimeSamples);
    }

    [Fact]
    public void Aligned_source_joins_on_the_leaders_sample_despite_the_device_queue()
    {
        using var rig = new MixerRig(latencyFrames: 1024);
        var mr = rig.Mixer.CreateSource("MR");
        var voice = rig.Mixer.CreateSource("Voice");
        mr.Clip = Tones.RampClip(RampFrames);
        voice.Clip = Tones.RampClip(RampFrames);
        mr.Play();
        rig.Render(30000);
        mr.Mute = true;
        // Gives the mute one block to take effect before the voice starts, so the leader adds
        // nothing to the samples checked below. It also brings the leader's render position to
        // 30000 + 256.
        rig.Render(256);

        voice.AlignTo(mr);
        voice.Play();
        // Equal heard positions alone would not prove the alignment, so the first rendered frame
        // is checked as well.
        Assert.Equal(mr.TimeSamples, voice.TimeSamples);
        var pcm = rig.Render(2048);
        // only the voice is heard now: it continues exactly where the (muted) leader is rendering
        Assert.Equal(30256, PcmAnalysis.FrameAt(pcm, 0));
        Assert.Equal(mr.TimeSamples, voice.TimeSamples);
    }

    [Fact]
    public void One_shots_overlap()
    {
        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("Effect");
        // A constant level makes the sum count the shots: 0.25 for one, 0.5 for two.
        var shot = AudioClip.FromPcm(Enumerable.Repeat(0.25f, 4800).ToArray(), 1, 48000, "dc");
        source.PlayOneShot(shot);
        var first = PcmAnalysis.Left(rig.Render(1200));
        // The second shot starts at frame 1200 and ends at 6000, while the first ends at 4800.
        // They overlap for 3600 frames, and the second then sounds alone for the first 1200 frames
        // of the tail.
        source.PlayOneShot(shot);
        var both = PcmAnalysis.Left(rig.Render(3600));
        var tail = PcmAnalysis.Left(rig.Render(2400));

        Assert.All(first, s => Assert.Equal(0.25f, s, 3));
        Assert.All(both, s => Assert.Equal(0.5f, s, 3));
        Assert.All(tail.AsSpan(0, 1200).ToArray(), s => Assert.Equal(0.25f, s, 3));
        Assert.All(tail.AsSpan(1200).ToArray(), s => Assert.Equal(0f, s));
        // One-shots do not make the source itself count as playing.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_wraps_and_a_clip_that_ends_stops_and_rewinds()
    {
        using var rig = new MixerRig();
        var looped = rig.Mixer.CreateSource("BGM");
        looped.Clip = Tones.RampClip(1000);
        looped.Loop = true;
        looped.Play();
        var once = rig.Mixer.CreateSource("Effect");
        once.Clip = Tones.RampClip(1000);
        once.Play();

        var pcm = rig.Render(2500);
        // One more block after the measured audio brings the total to 2756 frames, so the looped
        // clip should stand near frame 756.
        rig.Render(256);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.TimeSamples, 2756 % 1000 - 1, 2756 % 1000 + 1);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.TimeSamples);
        // the two voices sum: after 1000 frames only the looped ramp remains
        Assert.Equal(2 * 400, PcmAnalysis.FrameAt(pcm, 400));
        Assert.Equal(500, PcmAnalysis.FrameAt(pcm, 1500));
    }

    [Fact]
    public void Setting_a_clip_stops_and_rewinds()
    {
        var (rig, source) = PlayingRamp();
        using var _ = rig;
        rig.Render(5000);
        source.Clip = Tones.RampClip(1000);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        // The new clip stays silent until Play is called, even though the source was playing when
        // it was assigned.
        Assert.Equal(0f, PcmAnalysis.Peak(rig.Render(500)));
    }
}
