/*
 * Checks sound by decoding what was encoded, so that timing is measured on the samples a player
 * would get. Synthetic PCM shows that onset and length survive the encoder, and the calibration
 * clip must click every three seconds. The remaining tests cover repeatable lesson bundles and the
 * choice between a soundfont and the built-in synthesizer.
 */
using QVPlay.Content.Audio;
using QVPlay.Content.Books;
using QVPlay.Content.Bundles;
using QVPlay.Content.Scenes;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Tests;

public class AudioTests
{
    [Theory]
    [InlineData(22050, 1)] // the built-in synthesizer
    [InlineData(44100, 2)] // the soundfont
    public void Encoded_audio_starts_on_time_and_keeps_its_length(int rate, int channels)
    {
        // a single loud sample block at exactly 1 s: the encoder's dropped frames must not pull it earlier
        var pcm = new float[rate * 3 * channels];
        for (int i = 0; i < 200; i++)
            for (int c = 0; c < channels; c++) pcm[(rate + i) * channels + c] = 0.8f * MathF.Sin(i * 0.5f);

        var clip = Ogg.Decode(OggEncoder.Encode(new Pcm(pcm, channels, rate), 1));

        Assert.Equal((rate, channels), (clip.Rate, clip.Channels));
        // Samples are interleaved, so dividing the index by the channel count gives a frame. The
        // sine starts at 0, and its second frame, about 0.38, is the first above 0.2.
        int onset = Array.FindIndex(clip.Samples, s => Math.Abs(s) > 0.2f) / channels;
        // A tolerance of 0.5 ms allows about 11 frames at 22050 Hz and 22 at 44100 Hz.
        Assert.Equal(1.0, onset / (double)rate, 0.0005);
        Assert.Equal(3.0, clip.Seconds, 0.05);
    }

    [Fact]
    public void Calibration_clip_clicks_where_the_ten_notes_land()
    {
        var clip = Ogg.Decode(OggEncoder.Encode(SceneAudio.Calibration(), 5));
        Assert.True(clip.Seconds >= 30);
        for (int n = 1; n <= 10; n++)
        {
            // The tenth click falls at 30 s, so the clip has to run past that point for its window
            // to hold samples.
            int at = 3 * n * clip.Rate;
            // The quiet window runs from 100 ms to 50 ms before the click, so sound in the last 50
            // ms is not counted.
            float before = clip.Samples.Skip(at - clip.Rate / 10).Take(clip.Rate / 20).Max(Math.Abs);
            float after = clip.Samples.Skip(at).Take(clip.Rate / 50).Max(Math.Abs);
            // The added 0.05 demands an audible peak even when the window before is silent.
            Assert.True(after > 4 * before + 0.05f, $"no click at {3 * n} s");
        }
    }

    [Fact]
    public void The_piece_built_twice_gives_the_same_bytes()
    {
        // rendering (through the soundfont where one is installed) and encoding alike
        Assert.Equal(BundleFile.ToBytes(BookBuilder.Lesson(true, "LE002")), BundleFile.ToBytes(BookBuilder.Lesson(true, "LE002")));
    }

    [Fact]
    public void Music_renders_with_the_sound_font_else_the_built_in_synthesizer_after_one_log_line()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qvcontent-sf-" + Guid.NewGuid().ToString("N"));
        string broken = Path.Combine(folder, "broken.sf2");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(broken, "not a soundfont");
            // An unreadable file and an absent one must both end in the shared built-in instance,
            // with exactly one log line naming the file.
            foreach (var file in new[] { broken, broken + ".missing" })
            {
                var lines = new List<string>();
                Assert.Same(MusicRenderer.BuiltIn, MusicRenderer.Choose(file, lines.Add));
                Assert.Contains(file, Assert.Single(lines));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        var builtIn = MusicRenderer.BuiltIn.Track(1).Mixdown();
        Assert.Equal((1, 22050), (builtIn.Channels, builtIn.SampleRate));
        // Where no soundfont is found, the stereo checks are skipped and the test still passes.
        if (SoundFontLocator.Find(null) is { } system)
        {
            var font = MusicRenderer.Choose(system, _ => Assert.Fail("a good soundfont logs nothing"));
            Assert.True(font.UsesSoundFont);
            var stereo = font.Track(1).Mixdown();
            Assert.Equal((2, 44100), (stereo.Channels, stereo.SampleRate));
        }
    }
}
