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
    public void A_limiter_begun_its_settling_time_early_carries_on_from_one_run_through()
    {
        const int rate = 22050, cut = 11025;
        // a peak just before the cut: the gain is still rising back across it
        var input = new float[2 * rate];
        for (int i = 0; i < input.Length; i++) input[i] = 0.2f * MathF.Sin(2 * MathF.PI * 220 * i / rate);
        input[cut - rate * 3 / 100] = 1f;
        var whole = new ArraySink(new float[input.Length]);
        var one = new Limiter(1, rate, 3f, whole);
        one.Write(input);
        one.End();

        int settle = Limiter.SettleFrames(rate);
        var later = new ArraySink(new float[input.Length - cut + settle]);
        var begun = new Limiter(1, rate, 3f, later);
        begun.Write(input.AsSpan(cut - settle));
        begun.End();

        Assert.True(Math.Abs(whole.Samples[cut + 10]) < Math.Abs(input[cut + 10] * 3) - 0.01f, "the limiter is not at work across the cut");
        Assert.Equal(whole.Samples[cut..], later.Samples[settle..]);
    }

    /// <summary>A chord held across the pieces' seams, a melody and a beat.</summary>
    static IMusicTrack Music(double seconds, bool dry, int held)
    {
        Assert.True(MusicRenderer.Default.UsesSoundFont, "no General MIDI soundfont installed (apt package timgm6mb-soundfont)");
        var track = MusicRenderer.Default.Track(seconds, dry: dry);
        foreach (int key in new[] { 48, 55, 64 }) track.Note(0.5, held, key, 70, Instrument.Strings);
        for (int i = 0; i < seconds * 2 - 2; i++) track.Note(i * 0.5, 0.4, 60 + i * 5 % 12, 60 + i % 40, Instrument.Piano);
        for (int i = 0; i < seconds * 2; i++) track.Drum(i * 0.5, i % 2 == 0 ? GeneralMidi.PadKey(1) : GeneralMidi.PadKey(2), 90);
        return track;
    }

    [Fact]
    public void A_track_measured_in_pieces_side_by_side_measures_as_it_does_whole()
    {
        var track = Music(50, dry: false, held: 45);
        var whole = new LoudnessMeter(track.Channels, track.SampleRate);
        track.Render(whole);
        var pieces = new TrackPieces(track);
        Assert.Equal(3, pieces.Count);
        var (lufs, _) = pieces.Join([.. Enumerable.Range(0, pieces.Count).AsParallel().AsOrdered().Select(pieces.Measure)]);
        Assert.Equal(whole.Integrated, lufs, 0.05);
    }

    /// <summary>
    /// Dry and with notes shorter than a piece's lead-in, the pieces render what the whole track does, so the file
    /// decodes to the whole render within the codec's own error everywhere, seams included; with reverb, chorus and a
    /// chord held across the seams the pieces differ a little, and the later one takes over with no click.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 45)]
    public void A_track_encoded_in_pieces_decodes_back_to_back_with_no_seam_to_hear(bool dry, int held)
    {
        var track = Music(50, dry, held);
        var pieces = new TrackPieces(track);
        var (lufs, _) = pieces.Join([.. Enumerable.Range(0, pieces.Count).Select(pieces.Measure)]);
        var audio = StreamedSongAudio.Encode(track, track, 9, 10, 20);
        var decoded = Ogg.Decode(audio.Band);
        Assert.Equal(pieces.Count, Ogg.Streams(audio.Band).Count);
        Assert.Equal(track.Frames * 2, decoded.Samples.Length);

        var whole = new ArraySink(new float[track.Frames * 2]);
        track.Render(new Limiter(2, track.SampleRate, Loudness.GainFor(lufs), whole));
        var d = decoded.Samples;
        var w = whole.Samples;
        const int Window = 1024;
        double Error(long from) => Math.Sqrt(Enumerable.Range((int)from * 2, Window * 2).Average(i => (d[i] - w[i]) * (d[i] - w[i])));
        // the largest step from one frame to the next past the one the music itself takes there
        double Click(long from) => Enumerable.Range((int)from * 2 + 2, Window * 2 - 2).Max(i => Math.Abs(d[i] - d[i - 2]) - Math.Abs(w[i] - w[i - 2]));
        var windows = Enumerable.Range(1, track.Frames / Window - 2).Select(k => (long)k * Window).ToList();
        double typicalError = windows.Select(Error).Order().ElementAt(windows.Count / 2);
        double typicalClick = windows.Select(Click).Order().ElementAt(windows.Count * 9 / 10);
        for (int k = 1; k < pieces.Count; k++)
        {
            long seam = pieces.Start(k) - Window / 2;
            Assert.True(Click(seam) < 2 * typicalClick, $"seam {k}: a step of {Click(seam):0.000} past the music's, {typicalClick:0.000} elsewhere");
            if (dry) Assert.True(Error(seam) < 2 * typicalError, $"seam {k}: {Error(seam):0.0000} from the whole render, {typicalError:0.0000} elsewhere");
        }
        if (dry) Assert.True(windows.Max(Error) < 5 * typicalError, $"{windows.Max(Error):0.0000} from the whole render at worst, {typicalError:0.0000} typically");
    }

    /// <summary>A song too short to cut, one whose last piece joins the one before, and the built-in synthesizer's mono tracks.</summary>
    [Theory]
    [InlineData(false, 8, 1)]
    [InlineData(false, 45, 2)]
    [InlineData(true, 45, 2)]
    public void Every_track_is_cut_into_pieces_that_decode_to_its_length_at_the_song_loudness(bool builtIn, double seconds, int streams)
    {
        var renderer = builtIn ? MusicRenderer.BuiltIn : MusicRenderer.Default;
        var track = renderer.Track(seconds);
        for (int i = 0; i < seconds * 2 - 1; i++) track.Note(i * 0.5, 0.45, 60 + i * 7 % 12, 80, Instrument.Piano);
        var audio = StreamedSongAudio.Encode(track, track, 3, 0, Math.Min(20, seconds));
        var decoded = Ogg.Decode(audio.Band);
        Assert.Equal(streams, Ogg.Streams(audio.Band).Count);
        Assert.Equal((track.Frames * track.Channels, track.SampleRate), (decoded.Samples.Length, decoded.Rate));
        Assert.Equal(Loudness.SongLufs, Loudness.Integrated(new Pcm(decoded.Samples, decoded.Channels, decoded.Rate)), 0.5);
    }

    [Fact]
    public void Pictures_written_in_bands_one_after_another_each_decode_to_the_picture_drawn_whole()
    {
        const int width = 61, height = 50;
        // edges on whole pixels (anti-aliasing may round differently within a band), one colour see-through
        static void Draw(SKCanvas c, int shift)
        {
            using var fill = new SKPaint { Color = new SKColor(200, 40, 90, 160) };
            c.DrawRect(5 + shift, 3, 40, 30, fill);
            using var line = new SKPaint { Color = SKColors.Black };
            for (int y = 0; y < height; y += 3) c.DrawRect(y, y, 6, 2, line);
        }
        // one writer for all, as a song's sheets are drawn: a band of another size between two of the same
        using var bands = new PngBands();
        foreach (var (shift, band) in new[] { (0, 7), (9, 7), (4, 11), (2, 7) })
        {
            using var whole = SKBitmap.Decode(Png.Render(width, height, c => Draw(c, shift)));
            using var banded = SKBitmap.Decode(bands.Write(width, height, band, (c, _) => Draw(c, shift)));
            Assert.Equal((width, height), (banded.Width, banded.Height));
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++) Assert.Equal(whole.GetPixel(x, y), banded.GetPixel(x, y));
        }
    }

    [Fact]
    public void Audio_encoded_in_pieces_side_by_side_decodes_back_to_back_as_it_does_in_one_stream()
    {
        const int rate = 44100;
        var pcm = new float[3 * rate * 2];
        for (int i = 0; i < pcm.Length / 2; i++)
        {
            float s = 0.3f * MathF.Sin(2 * MathF.PI * (200 + i / 300f) * i / rate) + 0.1f * MathF.Sin(2 * MathF.PI * 3100 * i / rate);
            (pcm[2 * i], pcm[2 * i + 1]) = (s, -0.8f * s);
        }
        var audio = new Pcm(pcm, 2, rate);
        var chained = OggEncoder.EncodeInPieces(audio, 40, 3);
        var pieces = Ogg.Decode(chained);
        var one = Ogg.Decode(OggEncoder.Encode(audio, 40));
        Assert.Equal(3, Ogg.Streams(chained).Count);
        Assert.Equal(pcm.Length, pieces.Samples.Length);
        // the pieces meet a second and two seconds in: the codec's error there within a few times one stream's worst
        // (a stream's first and last blocks are extrapolated from inside it), far from a click
        double Error(float[] d, int frame) => Math.Sqrt(Enumerable.Range(frame * 2 - 512, 1024).Average(i => (d[i] - pcm[i]) * (d[i] - pcm[i])));
        double worstOne = Enumerable.Range(1, 2 * rate / 512 - 1).Max(k => Error(one.Samples, 512 + k * 512));
        foreach (int seam in new[] { rate, 2 * rate }) Assert.True(Error(pieces.Samples, seam) <= 3 * worstOne, $"{Error(pieces.Samples, seam):0.0000} at {seam}, {worstOne:0.0000} at worst in one stream");
    }
}
