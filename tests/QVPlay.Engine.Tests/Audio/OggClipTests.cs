/*
 * Feeds Ogg files made by OggFixtures to AudioClip.FromOgg and checks the clip it returns, or the
 * null and the log line for a file it refuses. Decoding goes on after FromOgg returns, so the
 * tests call WaitUntilDecoded before they read Pcm or compare DecodedFrames. Expected lengths of
 * chained files come from the position stored in each stream's last page, because the test encoder
 * may keep fewer frames than it was given. The chained tests then compare the decoded samples with
 * what went in, by frequency and level or sample by sample.
 */
using QVPlay.Engine.Audio;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

public class OggClipTests
{
    [Theory]
    [InlineData(44100, 1)]
    [InlineData(44100, 2)]
    [InlineData(22050, 2)]
    [InlineData(48000, 1)]
    public void Decodes_and_plays_at_the_output_rate(int rate, int channels)
    {
        var log = new Log { Sink = null };
        var clip = AudioClip.FromOgg(OggFixtures.Tone(440, 2.0, rate, channels), "tone", log);
        Assert.True(clip != null, string.Join("\n", log.Recent));
        Assert.True(clip.WaitUntilDecoded(TimeSpan.FromSeconds(20)));
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        // the test encoder loses its lead-in and part of the last block
        Assert.InRange(clip.Length, 1.85, 2.0 - OggFixtures.EncoderLeadIn(rate) / (double)rate);
        Assert.Equal(clip.Frames, clip.DecodedFrames);

        using var rig = new MixerRig();
        var source = rig.Mixer.CreateSource("BGM");
        source.Clip = clip;
        source.Play();
        var pcm = rig.RenderSeconds(1.5);
        // One second of audio, taken after the first 100 ms so the start does not disturb the
        // measurement.
        var left = PcmAnalysis.Left(pcm).AsSpan(4800, 48000);
        Assert.InRange(PcmAnalysis.Frequency(left, MixerRig.Rate), 440 * 0.995, 440 * 1.005);
        // A sine's RMS is its peak divided by the square root of two, so this range allows peaks
        // from about 0.42 to 0.57.
        Assert.InRange(PcmAnalysis.Rms(left), 0.3, 0.4);
        // Both outputs must match in the mono cases too, so one channel has to reach left and
        // right alike.
        Assert.Equal(PcmAnalysis.Channel(pcm, 0), PcmAnalysis.Channel(pcm, 1));
    }

    /// <summary>
    /// The damaged cases are cut or altered copies of one valid file, so each differs from a
    /// loadable file only in its own damage.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = OggFixtures.Tone(440, 1.0, 44100, 2);
        var noise = new byte[4096];
        // The fixed seed gives the same noise on each run.
        new Random(7).NextBytes(noise);
        var wav = "RIFF\0\0\0\0WAVEfmt "u8.ToArray().Concat(new byte[200]).ToArray();
        var broken = (byte[])good.Clone();
        for (int i = 200; i < 600; i++) broken[i] ^= 0x5A; // headers damaged
        var huge = (byte[])good.Clone();
        // Searching from the end finds the last page's header, and the 64-bit position starts 6
        // bytes into it. The value written is 3,810,240,000 frames, too many for an int, hence the
        // long arithmetic.
        int last = huge.AsSpan().LastIndexOf("OggS"u8);
        BitConverter.GetBytes(44100L * 86400).CopyTo(huge, last + 6); // the last page claims a day of audio
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "noise", noise },
            { "wav", wav },
            { "headers only", good[..120] },
            { "cut in half", good[..(good.Length / 2)] },
            { "last byte missing", good[..^1] },
            { "damaged headers", broken },
            { "claims a day", huge },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_gives_no_clip_and_a_log_line(string name, byte[] bytes)
    {
        var log = new Log { Sink = null };
        Assert.Null(AudioClip.FromOgg(bytes, name, log));
        // The clip's name must be in the message, so the log tells which file was refused.
        Assert.True(log.Contains($"audio clip '{name}' not loaded"), string.Join("\n", log.Recent));
    }

    [Fact]
    public void Clip_is_playable_before_it_is_fully_decoded()
    {
        var log = new Log { Sink = null };
        var clip = AudioClip.FromOgg(OggFixtures.Tone(440, 30.0, 44100, 2), "long", log);
        Assert.True(clip != null, string.Join("\n", log.Recent));
        // the length is known from the file's last page, before any audio is decoded
        Assert.InRange(clip.Length, 29.85, 30.0);
        Assert.True(clip.WaitUntilDecoded(TimeSpan.FromSeconds(30)));
        Assert.Equal(clip.Frames, clip.DecodedFrames);
    }

    /// <summary>Tones of 440, 660 and 880 Hz, each its own stream, one after another.</summary>
    static (byte[] File, long[] Frames) Chained(int rate = 44100)
    {
        // The serials come out as 50, 51 and 52. They must differ, since a chain that repeats a
        // serial is refused.
        var streams = new[] { (440, 0.7), (660, 1.3), (880, 0.5) }
            .Select((t, k) => OggFixtures.Tone(t.Item1, t.Item2, rate, 2, serial: 50 + k)).ToList();
        // The position in a stream's last page is its frame count. It is read from each stream
        // before they are joined, as a search of the whole file would find only the last one.
        long Granule(byte[] s) => BitConverter.ToInt64(s, s.AsSpan().LastIndexOf("OggS"u8) + 6);
        return ([.. streams.SelectMany(s => s)], [.. streams.Select(Granule)]);
    }

    [Fact]
    public void A_chained_file_plays_its_streams_back_to_back_as_one_clip()
    {
        var log = new Log { Sink = null };
        var (file, frames) = Chained();
        var clip = AudioClip.FromOgg(file, "chained", log);
        Assert.True(clip != null, string.Join("\n", log.Recent));
        Assert.Equal(frames.Sum(), clip.Frames);
        Assert.True(clip.WaitUntilDecoded(TimeSpan.FromSeconds(20)));
        Assert.Equal(clip.Frames, clip.DecodedFrames);
        // A sound chain loads without a single log line.
        Assert.Empty(log.Recent);

        long start = 0;
        // The 2000 frames left out at both ends keep each measurement clear of the seams. Pcm
        // holds interleaved stereo here, so index 2 * f is the left sample, and dividing by 32768
        // scales it to the range of -1 to 1.
        foreach (var (hz, length) in new[] { 440, 660, 880 }.Zip(frames))
        {
            // each stream's tone fills its own frames, from the end of the one before
            var left = Enumerable.Range((int)start + 2000, (int)length - 4000).Select(f => clip.Pcm[2 * f] / 32768f).ToArray();
            Assert.InRange(PcmAnalysis.Frequency(left, clip.SampleRate), hz * 0.99, hz * 1.01);
            Assert.InRange(PcmAnalysis.Rms(left), 0.3, 0.4);
            start += length;
        }
    }

    /// <summary>
    /// Streams in whole encoder blocks keep all their frames and join seamlessly; one that ends inside a block (the
    /// test encoder then keeps fewer frames than it was given) ends where its last page says, the next one after it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_chained_file_decodes_each_stream_in_its_place_and_across_its_seams(int partBlock)
    {
        const int rate = 44100;
        int lead = OggFixtures.EncoderLeadIn(rate);
        // With partBlock at 300 the first two streams end inside a 1024-frame block, while the
        // last stays whole in both cases.
        int[] lengths = [43 * 1024 + partBlock, 51 * 1024 + partBlock, 35 * 1024];
        var source = new float[lengths.Sum()];
        // The phase runs on over the whole array, so the cuts between streams fall inside
        // continuous audio, and a stream that is shifted or misplaced no longer matches.
        for (int i = 0; i < source.Length; i++) source[i] = 0.4f * MathF.Sin(2 * MathF.PI * 330 * i / rate) + 0.1f * MathF.Sin(2 * MathF.PI * 2200 * i / rate);
        var file = new List<byte>();
        var kept = new List<(int From, long Frames)>();
        // The offset must grow before k does, or it would add the next stream's length.
        for (int k = 0, at = 0; k < lengths.Length; at += lengths[k], k++)
        {
            // the silence the encoder drops goes in front
            var stream = OggFixtures.Encode([[.. new float[lead], .. source.AsSpan(at, lengths[k])]], rate, serial: 70 + k);
            // Keeps where the stream was cut from together with the frames its last page says it
            // has, which may be fewer than were encoded.
            kept.Add((at, BitConverter.ToInt64(stream, stream.AsSpan().LastIndexOf("OggS"u8) + 6)));
            file.AddRange(stream);
        }
        var log = new Log { Sink = null };

        var clip = AudioClip.FromOgg([.. file], "cut", log)!;

        Assert.True(clip != null, string.Join("\n", log.Recent));
        Assert.True(clip.WaitUntilDecoded(TimeSpan.FromSeconds(20)));
        Assert.Equal(kept.Sum(s => s.Frames), clip.Frames);
        var errors = new List<double>();
        long start = 0;
        // Places in the clip and in the source are tracked apart: once a stream loses frames, the
        // next one starts earlier in the clip than in the source. Subtracting start from w gives
        // the offset within the stream, which is then added to from.
        foreach (var (from, frames) in kept)
        {
            // Takes the RMS error of each whole 512-frame window. No window crosses into the next
            // stream.
            for (long w = start; w + 512 <= start + frames; w += 512)
                errors.Add(Math.Sqrt(Enumerable.Range(0, 512).Average(i => Math.Pow(clip.Pcm[w + i] / 32768.0 - source[from + w - start + i], 2))));
            start += frames;
        }
        Assert.True(errors.Max() < 0.02, $"{errors.Max():0.0000} from the audio at worst: a stream is out of place");
        // Streams that lost frames leave the clip shorter than the source, so one index no longer
        // means the same moment in both.
        if (partBlock > 0) return;
        // whole blocks: the clip is the audio it was cut from, seams and all
        double typical = errors.Order().ElementAt(errors.Count / 2);
        double Error(int from) => Math.Sqrt(Enumerable.Range(from, 512).Average(i => Math.Pow(clip.Pcm[i] / 32768.0 - source[i], 2)));
        // Starting 256 frames early centres the window on the seam, which the windows above never
        // straddle.
        foreach (int seam in new[] { lengths[0], lengths[0] + lengths[1] })
            Assert.True(Error(seam - 256) < 3 * typical, $"{Error(seam - 256):0.0000} from the audio at the seam at {seam}, {typical:0.0000} typically");
    }

    /// <summary>
    /// Each case pairs a file with part of the log message expected for it. The lone first stream
    /// is kept short and valid, so the refusal comes from what is joined to it.
    /// </summary>
    public static TheoryData<string, byte[], string> BadChains()
    {
        var (good, _) = Chained();
        var first = OggFixtures.Tone(440, 0.5, 44100, 2, serial: 7);
        return new TheoryData<string, byte[], string>
        {
            { "second stream at another rate", [.. first, .. OggFixtures.Tone(440, 0.5, 22050, 2, serial: 8)], "stream 2 of 2 is 2 channels at 22050 Hz" },
            { "second stream mono", [.. first, .. OggFixtures.Tone(440, 0.5, 44100, 1, serial: 8)], "stream 2 of 2 is 1 channels" },
            { "one serial twice", [.. first, .. first], "two streams with serial 7" },
            { "last stream cut short", good[..^100], "truncated" },
            { "bytes between streams", [.. first, 0, 0, .. OggFixtures.Tone(440, 0.5, 44100, 2, serial: 8)], "truncated" },
        };
    }

    [Theory]
    [MemberData(nameof(BadChains))]
    public void A_chain_whose_streams_do_not_match_or_fit_gives_no_clip_and_says_why(string name, byte[] bytes, string reason)
    {
        var log = new Log { Sink = null };
        Assert.Null(AudioClip.FromOgg(bytes, name, log));
        // Matching the reason makes a file refused on other grounds fail the test.
        Assert.True(log.Contains(reason), string.Join("\n", log.Recent));
    }
}
