namespace QVPlay.Engine.Bundles;

/// <summary>The zip CRC-32 (IEEE 802.3, reflected). The zip reader does not check it, so damaged stored entries would pass unseen.</summary>
static class Crc32
{
    static readonly uint[] Table = BuildTable();

    public const uint Start = 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Update(Start, data));

    /// <summary>Adds bytes to a running state that began at <see cref="Start"/>; <see cref="Finish"/> gives the CRC.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => ~crc;

    static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
