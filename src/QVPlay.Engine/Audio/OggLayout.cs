using System.Buffers.Binary;

namespace QVPlay.Engine.Audio;

/// <summary>
/// The logical streams of an Ogg file, read from its page headers alone: a file is one stream or several one after
/// another (a chained file), each begun by its first page and as long as its last page's granule position says. Pages
/// must follow one another to the file's last byte: a file cut short ends inside a page. (Not every encoder flags a
/// stream's last page, so the end-of-stream flag is not required.)
/// </summary>
static class OggLayout
{
    const int HeaderBytes = 27, FirstPage = 2;

    /// <summary>One logical stream: its bytes in the file, its frames, and the format its identification header gives (0 where it has none).</summary>
    public readonly record struct Stream(int Offset, int Length, long Frames, int Channels, int SampleRate);

    public static bool TryRead(byte[] bytes, out List<Stream> streams, out string? reason)
    {
        streams = [];
        reason = null;
        if (bytes.Length < 58 || !IsPage(bytes, 0))
        {
            reason = "not an Ogg file";
            return false;
        }
        int at = 0, start = 0;
        uint serial = 0;
        long granule = 0;
        var serials = new HashSet<uint>();
        while (at < bytes.Length)
        {
            int length = PageLength(bytes, at);
            if (length < 0)
            {
                reason = "truncated (no complete last page)";
                return false;
            }
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 14));
            if ((bytes[at + 5] & FirstPage) != 0)
            {
                if (at > 0 && !Close(bytes, streams, start, at, granule, out reason)) return false;
                if (!serials.Add(pageSerial))
                {
                    reason = $"two streams with serial {pageSerial}";
                    return false;
                }
                (start, serial) = (at, pageSerial);
            }
            else if (at == 0 || pageSerial != serial)
            {
                reason = at == 0 ? "no stream begins the file" : "streams interleaved";
                return false;
            }
            granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(at + 6));
            at += length;
        }
        return Close(bytes, streams, start, at, granule, out reason);
    }

    static bool Close(byte[] bytes, List<Stream> streams, int start, int end, long frames, out string? reason)
    {
        reason = null;
        if (frames <= 0)
        {
            reason = streams.Count == 0 ? "no audio" : $"stream {streams.Count + 1} has no audio";
            return false;
        }
        var (channels, rate) = Format(bytes, start);
        streams.Add(new Stream(start, end - start, frames, channels, rate));
        return true;
    }

    /// <summary>The channels and rate of the Vorbis identification packet that opens the stream's first page.</summary>
    static (int Channels, int SampleRate) Format(byte[] bytes, int page)
    {
        int body = page + HeaderBytes + bytes[page + 26];
        if (bytes[page + 26] == 0 || bytes[page + HeaderBytes] < 30 || body + 16 > bytes.Length) return (0, 0);
        var packet = bytes.AsSpan(body);
        if (packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8)) return (0, 0);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);
        return (packet[11], rate > int.MaxValue ? int.MaxValue : (int)rate);
    }

    static bool IsPage(byte[] b, int at) =>
        at + HeaderBytes <= b.Length && b[at] == 'O' && b[at + 1] == 'g' && b[at + 2] == 'g' && b[at + 3] == 'S' && b[at + 4] == 0;

    /// <summary>The page's whole length, or -1 where no whole page starts there.</summary>
    static int PageLength(byte[] b, int at)
    {
        if (!IsPage(b, at)) return -1;
        int segments = b[at + 26];
        if (at + HeaderBytes + segments > b.Length) return -1;
        int length = HeaderBytes + segments;
        for (int i = 0; i < segments; i++) length += b[at + HeaderBytes + i];
        return at + length <= b.Length ? length : -1;
    }
}
