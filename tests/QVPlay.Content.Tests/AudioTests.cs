using QVPlay.Content.Audio;
using QVPlay.Content.Scenes;

namespace QVPlay.Content.Tests;

public class AudioTests
{
    [Fact]
    public void EncodedAudioStartsOnTimeAndKeepsItsLength()
    {
        // a single loud sample block at exactly 1 s: the encoder's dropped frames must not pull it earlier
        int rate = OggEncoder.SampleRate;
        var pcm = new float[rate * 3];
        for (int i = 0; i < 200; i++) pcm[rate + i] = 0.8f * MathF.Sin(i * 0.5f);

        var clip = Ogg.Decode(OggEncoder.Encode(pcm, 1));

        int onset = Array.FindIndex(clip.Samples, s => Math.Abs(s) > 0.2f);
        Assert.Equal(1.0, onset / (double)rate, 0.002);
        Assert.Equal(3.0, clip.Seconds, 0.05);
    }

    [Fact]
    public void CalibrationClipClicksWhereTheTenNotesLand()
    {
        var clip = Ogg.Decode(OggEncoder.Encode(SceneAudio.Calibration(), 5));
        Assert.True(clip.Seconds >= 30);
        for (int n = 1; n <= 10; n++)
        {
            int at = 3 * n * clip.Rate;
            float before = clip.Samples.Skip(at - clip.Rate / 10).Take(clip.Rate / 20).Max(Math.Abs);
            float after = clip.Samples.Skip(at).Take(clip.Rate / 50).Max(Math.Abs);
            Assert.True(after > 4 * before + 0.05f, $"no click at {3 * n} s");
        }
    }

    [Fact]
    public void EncodingIsDeterministic()
    {
        var pcm = SceneAudio.Click();
        Assert.Equal(OggEncoder.Encode(pcm, 9), OggEncoder.Encode(pcm, 9));
    }
}
