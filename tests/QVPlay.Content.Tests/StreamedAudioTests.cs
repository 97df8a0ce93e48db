using QVPlay.Content.Art;
using QVPlay.Content.Audio;
using QVPlay.Engine.Audio;
using SkiaSharp;

namespace QVPlay.Content.Tests;

/// <summary>Audio and pictures made in blocks come out as they would whole.</summary>
public sealed class StreamedAudioTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(4096)]
    public void The_limiter_holds_a_peak_under_the_ceiling_and_leaves_the_rest_whatever_the_blocks(int block)
    {
        const int rate = 22050, peakAt = 11025;
        var input = new float[rate];
        for (int i = 0; i < input.Length; i++) input[i] = 0.1f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        input[peakAt] = 1.5f;
        var output = new ArraySink(new float[input.Length]);
        var limiter = new Limiter(1, rate, 2f, output);
        for (int at = 0; at < input.Length; at += block) limiter.Write(input.AsSpan(at, Math.Min(block, input.Length - at)));
        limiter.End();

        var limited = output.Samples;
        Assert.All(limited, s => Assert.InRange(MathF.Abs(s), 0, Loudness.Ceiling + 1e-6f));
        Assert.Equal(Loudness.Ceiling, limited[peakAt], 4);
        // untouched more than 5 ms before the peak and long after the 80 ms release; eased in between
        for (int i = 0; i < peakAt - rate / 200 - 1; i++) Assert.Equal(input[i] * 2, limited[i]);
        for (int i = peakAt + rate / 10; i < input.Length; i++) Assert.Equal(input[i] * 2, limited[i]);
        int before = Enumerable.Range(peakAt - rate / 400, 20).First(i => MathF.Abs(input[i]) > 0.05f);
        Assert.True(MathF.Abs(limited[before]) < MathF.Abs(input[before] * 2));
    }

    [Fact]
    public void A_track_measured_in_stretches_side_by_side_measures_as_it_does_whole()
    {
        Assert.True(MusicRenderer.Default.UsesSoundFont, "no General MIDI soundfont installed (apt package timgm6mb-soundfont)");
        var track = MusicRenderer.Default.Track(50);
        // a chord held across both stretch borders, a melody, and a beat
        foreach (int key in new[] { 48, 55, 64 }) track.Note(0.5, 45, key, 70, Instrument.Strings);
        for (int i = 0; i < 90; i++) track.Note(i * 0.5, 0.4, 60 + i * 5 % 12, 60 + i % 40, Instrument.Piano);
        for (int i = 0; i < 100; i++) track.Drum(i * 0.5, i % 2 == 0 ? GeneralMidi.PadKey(1) : GeneralMidi.PadKey(2), 90);
        var whole = new LoudnessMeter(track.Channels, track.SampleRate);
        track.Render(whole);
        Assert.Equal(whole.Integrated, track.MeasureLoudness(), 0.05);
    }

    [Fact]
    public void A_picture_written_in_bands_decodes_to_the_picture_drawn_whole()
    {
        const int width = 61, height = 50;
        // edges on whole pixels (anti-aliasing may round differently within a band), one colour see-through
        static void Draw(SKCanvas c)
        {
            using var fill = new SKPaint { Color = new SKColor(200, 40, 90, 160) };
            c.DrawRect(5, 3, 40, 30, fill);
            using var line = new SKPaint { Color = SKColors.Black };
            for (int y = 0; y < height; y += 3) c.DrawRect(y, y, 6, 2, line);
        }
        using var whole = SKBitmap.Decode(Png.Render(width, height, Draw));
        using var banded = SKBitmap.Decode(PngBands.Render(width, height, 7, (c, _) => Draw(c)));
        Assert.Equal((width, height), (banded.Width, banded.Height));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) Assert.Equal(whole.GetPixel(x, y), banded.GetPixel(x, y));
    }
}
