using System.Buffers.Binary;
using QVPlay.Content.Audio;
using QVPlay.Content.Scenes;
using QVPlay.Engine;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Tests;

/// <summary>The game's own click with a damaged header still decodes to an end of its own: nothing is left running.</summary>
public class DamagedClickTests
{
    /// <summary>The click with its block-size byte changed (0xA9 to 0xBA) and the first page's checksum made right.</summary>
    static byte[] ClickWithBlockSizes(byte sizes)
    {
        var bytes = OggEncoder.Encode(SceneAudio.Click(), 104);
        Assert.Equal(0xA9, bytes[56]);
        bytes[56] = sizes;
        var length = 27 + bytes[26];
        for (var i = 0; i < bytes[26]; i++) length += bytes[27 + i];
        bytes.AsSpan(22, 4).Clear();
        uint crc = 0;
        foreach (var b in bytes.AsSpan(0, length))
        {
            crc ^= (uint)b << 24;
            for (var k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04c11db7 : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), crc);
        return bytes;
    }

    [Fact]
    public void A_click_with_other_block_sizes_decodes_to_its_end_without_the_watchdog()
    {
        var log = new Log { Sink = null };
        var clip = AudioClip.FromOgg(ClickWithBlockSizes(0xBA), "Click.ogg", log);

        Assert.NotNull(clip);
        // the watchdog gives a decode 2 s without samples; a decode that ends by itself needs none of it
        Assert.True(clip.WaitUntilDecoded(TimeSpan.FromMinutes(2)));
        Assert.False(clip.IsDamaged, string.Join("\n", log.Recent));
        Assert.False(log.Contains("no samples decoded"));
    }
}
