/*
 * Converts between a font file's bytes and a dictionary of tables keyed by four-letter tag.
 * ReadTables finds the face's directory, then copies out each table its records point to. Write
 * goes the other way, laying out header, records and padded tables in one buffer and filling in
 * the checksums. The class keeps no state, and both directions use big-endian numbers.
 */
using System.Buffers.Binary;

namespace QVPlay.Content.Fonts;

/// <summary>Reads and writes the table directory of TrueType/OpenType files and collections.</summary>
public static class Sfnt
{
    public static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    public static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    public static bool IsCollection(byte[] file) => file.Length > 12 && file[0] == 't' && file[1] == 't' && file[2] == 'c' && file[3] == 'f';

    /// <summary>The tables of one face: of the file itself, or of face <paramref name="index"/> of a collection.</summary>
    public static Dictionary<string, byte[]> ReadTables(byte[] file, int index = 0)
    {
        // A plain font has its directory at byte 0, and index is then ignored. In a collection,
        // 32-bit directory offsets start at byte 12, so face 1 is looked up at byte 16.
        int dir = 0;
        if (IsCollection(file))
        {
            uint faces = U32(file, 8);
            if (index < 0 || index >= faces) throw new ArgumentOutOfRangeException(nameof(index), "no such face in the collection");
            dir = (int)U32(file, 12 + 4 * index);
        }
        int count = U16(file, dir + 4);
        var tables = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = dir + 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(file, rec, 4);
            // Table offsets count from the start of the file, not from the face's directory, so
            // dir is not added even for a collection.
            int offset = (int)U32(file, rec + 8), length = (int)U32(file, rec + 12);
            tables[tag] = file.AsSpan(offset, length).ToArray();
        }
        return tables;
    }

    /// <summary>A standalone font file from tables, with proper checksums and the head adjustment.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, byte[]> tables, uint version = 0x00010000)
    {
        // Directory records must be in ascending tag order because readers may binary-search them;
        // ordinal comparison gives byte order for ASCII tags.
        var tags = tables.Keys.OrderBy(t => t, StringComparer.Ordinal).ToList();
        int n = tags.Count;
        int log = (int)Math.Floor(Math.Log2(n));
        int headerSize = 12 + 16 * n;
        int size = headerSize + tags.Sum(t => (tables[t].Length + 3) & ~3);
        var output = new byte[size];
        var span = output.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, version);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)n);
        // The next three fields are binary-search hints built from the largest power of two not
        // above n. Ten tables give log 3, so 128, 3 and 160 - 128 = 32 are written.
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(16 << log));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(16 * n - (16 << log)));
        int offset = headerSize, headOffset = -1;
        for (int i = 0; i < n; i++)
        {
            // Works on a copy, because the head table's adjustment field is zeroed below and the
            // caller's array must stay unchanged.
            var data = tables[tags[i]].ToArray();
            if (tags[i] == "head" && data.Length >= 12) { Array.Clear(data, 8, 4); headOffset = offset; }
            int rec = 12 + 16 * i;
            System.Text.Encoding.ASCII.GetBytes(tags[i]).CopyTo(span[rec..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(rec + 4)..], Checksum(data));
            BinaryPrimitives.WriteUInt32BigEndian(span[(rec + 8)..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(span[(rec + 12)..], (uint)data.Length);
            data.CopyTo(span[offset..]);
            // Tables start on four-byte boundaries while the record keeps the true length: a
            // 5-byte table is recorded as 5 but advances the offset by 8.
            offset += (data.Length + 3) & ~3;
        }
        // Must run last: the sum covers the whole finished file, with the adjustment field still
        // zero.
        if (headOffset >= 0)
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], unchecked(0xB1B0AFBA - Checksum(output)));
        return output;
    }

    /// <summary>
    /// Adds big-endian 32-bit words modulo 2^32, reading missing tail bytes as zero. The bytes 01
    /// 02 03 04 05 give 0x01020304 + 0x05000000 = 0x06020304.
    /// </summary>
    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++) word = (word << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }
}
