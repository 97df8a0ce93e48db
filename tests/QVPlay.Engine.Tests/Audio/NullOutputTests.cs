/*
 * Runs an AudioMixer on a NullAudioOutput, first in real time and then on a clock the test moves
 * by hand. Both tests call Update after time has passed and before they read a source's position
 * or state.
 */
using System.Diagnostics;
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class NullOutputTests
{
    [Fact]
    public void Real_time_runs_without_a_device_and_short_clips_end()
    {
        using var mixer = new AudioMixer(new NullAudioOutput());
        var song = mixer.CreateSource("MR");
        song.Clip = Tones.SineClip(440, 60);
        var shortClip = mixer.CreateSource("Effect");
        shortClip.Clip = Tones.SineClip(440, 0.1);
        song.Play();
        shortClip.Play();
        mixer.Update();

        var clock = Stopwatch.StartNew();
        // The ten-second limit turns a clock that does not advance into a failed assertion instead
        // of a hang.
        while ((song.Time < 0.3f || shortClip.IsPlaying) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(10);
            mixer.Update();
        }
        Assert.True(song.Time >= 0.3f, $"song at {song.Time}");
        Assert.False(shortClip.IsPlaying);
        Assert.True(song.IsPlaying);
    }

    [Fact]
    public void A_given_clock_drives_time_exactly()
    {
        double now = 100.0;
        using var mixer = new AudioMixer(new NullAudioOutput(() => now));
        var song = mixer.CreateSource("MR");
        song.Clip = Tones.SineClip(440, 2, 44100);
        song.Pitch = 0.75f;
        song.Play();
        mixer.Update();

        now += 1.0;
        mixer.Update();
        // One second at pitch 0.75 is 33075 clip frames.
        Assert.Equal(44100 * 0.75, song.TimeSamples, 1.0);
        // Three seconds at 0.75 make 2.25 s, past the end of the 2 s clip, so it stops and
        // rewinds.
        now += 2.0;
        mixer.Update();
        Assert.False(song.IsPlaying);
        Assert.Equal(0, song.TimeSamples);
    }
}
