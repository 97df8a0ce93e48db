/*
 * Walks the chunks of a WAV file from byte 12, remembers what "fmt " says and returns the samples
 * at the first "data" chunk. The format must therefore come before the data; if it does not, or if
 * the samples are not 32-bit float, InvalidDataException is thrown.
 */
namespace QVPlay.Testing.Audio;

/// <summary>Reads what OpenAL Soft's wave backend writes.</summary>
public static class FloatWav
{
    /// <summary>Interleaved samples of a float WAV whose size fields may be unset: data runs to the end of the file.</summary>
    public static (int rate, int channels, float[] samples) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || BitConverter.ToUInt32(bytes, 0) != 0x46464952 || BitConverter.ToUInt32(bytes, 8) != 0x45564157)
            throw new InvalidDataException("not a WAV file");
        int rate = 0, channels = 0, format = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, at + 8);
                channels = BitConverter.ToUInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToUInt16(bytes, at + 22);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, at + 32); // extensible: sub-format GUID
            }
            else if (id == "data")
            {
                if (format != 3 || bits != 32) throw new InvalidDataException($"format {format}, {bits} bits");
                int start = at + 8;
                // The length comes from the file, not from the chunk's size field, and an
                // incomplete last sample is dropped: 10 remaining bytes give two samples.
                var samples = new float[(bytes.Length - start) / 4];
                Buffer.BlockCopy(bytes, start, samples, 0, samples.Length * 4);
                return (rate, channels, samples);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 8 + 5 + 1 = 14
            // bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
