using System.Buffers.Binary;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;
using QVPlay.Testing.Audio;

namespace QVPlay.Engine.Tests.Audio;

/// <summary>Ogg files whose headers claim what the file cannot hold, and decodes that stop yielding samples.</summary>
public class OggRefusalTests
{
    readonly Log _log = new() { Sink = null };

    /// <summary>A 1 s stereo tone with the identification header's rate and the last page's granule position replaced, page checksums made right again.</summary>
    static byte[] Claiming(uint? rate = null, long? frames = null)
    {
        var bytes = OggFixtures.Tone(440, 1.0, 44100, 2);
        // the first page holds only the identification packet: 27 header bytes, one lacing value, "\x01vorbis", version, channels, rate
        if (rate is { } r)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28 + 7 + 4 + 1), r);
            OggPages.FixChecksum(bytes, 0);
        }
        if (frames is { } f)
        {
            var last = bytes.AsSpan().LastIndexOf("OggS"u8);
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(last + 6), f);
            OggPages.FixChecksum(bytes, last);
        }
        return bytes;
    }

    public static TheoryData<string, byte[], string> Claims() => new()
    {
        { "rate 2^31-1", Claiming(rate: int.MaxValue), "Hz" },
        { "rate 2^31-1 and 4e9 frames", Claiming(rate: int.MaxValue, frames: 4_000_000_000), "Hz" },
        { "more frames than the bytes hold", Claiming(rate: 192_000, frames: 600_000_000), "bytes can hold" },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void Sizes_the_file_cannot_hold_give_null_before_anything_is_allocated(string name, byte[] bytes, string reason)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Null(AudioClip.FromOgg(bytes, name, _log));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
        Assert.True(_log.Contains(reason), string.Join("\n", _log.Recent));
    }

    [Fact]
    public void A_clip_past_its_budget_is_refused_and_takes_nothing()
    {
        var bytes = OggFixtures.Tone(440, 1.0, 44100, 2);
        var budget = new DecodeBudget(44100 * 2 * 2 / 2);

        Assert.Null(AudioClip.FromOgg(bytes, "tone", _log, budget));

        Assert.Equal(budget.Total, budget.Remaining);
        Assert.True(_log.Contains("budget"));
    }

    [Fact]
    public void A_decode_that_yields_nothing_for_the_stall_limit_ends_as_a_damaged_clip()
    {
        var clip = new AudioClip("stuck", 2, 44100, 44100);
        var watch = new DecodeWatch(new byte[100], TimeSpan.FromMilliseconds(300));

        watch.Start(clip, _log);
        // nothing stores samples, as when the decoder loops inside one read

        Assert.True(clip.WaitUntilDecoded(TimeSpan.FromSeconds(10)));
        Assert.True(clip.IsDamaged);
        Assert.True(watch.Token.IsCancellationRequested);
        // a decoder still reading the file is stopped at its next read
        Assert.Throws<OperationCanceledException>(() => watch.Stream.ReadByte());
        Assert.True(_log.Contains("no samples decoded"));
    }

    [Fact]
    public void Stopping_a_decode_ends_it_early_and_silently()
    {
        var clip = AudioClip.FromOgg(OggFixtures.Tone(440, 30.0, 44100, 2), "long", _log)!;

        clip.StopDecoding();

        Assert.True(clip.WaitUntilDecoded(TimeSpan.FromSeconds(20)));
        Assert.False(clip.IsDamaged);
    }
}

/// <summary>Ogg page checksums (polynomial 0x04c11db7, not reflected, computed with the checksum field zero).</summary>
static class OggPages
{
    public static void FixChecksum(byte[] file, int page)
    {
        var segments = file[page + 26];
        var length = 27 + segments;
        for (var i = 0; i < segments; i++) length += file[page + 27 + i];
        file.AsSpan(page + 22, 4).Clear();
        uint crc = 0;
        foreach (var b in file.AsSpan(page, length))
        {
            crc ^= (uint)b << 24;
            for (var k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04c11db7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(page + 22), crc);
    }
}
