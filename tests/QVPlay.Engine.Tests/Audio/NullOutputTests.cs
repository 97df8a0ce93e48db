using System.Diagnostics;
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class NullOutputTests
{
    [Fact]
    public void TimeRunsWithoutADeviceAndShortClipsEnd()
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
        while ((song.Time < 0.3f || shortClip.IsPlaying) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(10);
            mixer.Update();
        }
        Assert.True(song.Time >= 0.3f, $"song at {song.Time}");
        Assert.False(shortClip.IsPlaying);
        Assert.True(song.IsPlaying);
    }
}
