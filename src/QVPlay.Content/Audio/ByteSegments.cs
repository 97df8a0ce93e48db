namespace QVPlay.Content.Audio;

/// <summary>
/// Bytes appended in segments small enough for the collector's young heap: an encoder's output grown in one array
/// doubled its way into the large-object heap, where its old copies stayed until a full collection.
/// </summary>
public sealed class ByteSegments
{
    const int SegmentBytes = 64 * 1024;

    readonly List<byte[]> _segments = [];
    int _inLast = SegmentBytes;

    public long Length { get; private set; }

    public void Append(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            if (_inLast == SegmentBytes)
            {
                _segments.Add(new byte[SegmentBytes]);
                _inLast = 0;
            }
            int n = Math.Min(bytes.Length, SegmentBytes - _inLast);
            bytes[..n].CopyTo(_segments[^1].AsSpan(_inLast));
            _inLast += n;
            Length += n;
            bytes = bytes[n..];
        }
    }

    public void CopyTo(Span<byte> target)
    {
        long left = Length;
        foreach (var segment in _segments)
        {
            int n = (int)Math.Min(left, SegmentBytes);
            segment.AsSpan(0, n).CopyTo(target);
            target = target[n..];
            left -= n;
        }
    }

    public byte[] ToArray()
    {
        var all = new byte[Length];
        CopyTo(all);
        return all;
    }

    /// <summary>The segments' bytes one after another.</summary>
    public static byte[] Join(IReadOnlyList<ByteSegments> parts)
    {
        var all = new byte[parts.Sum(p => p.Length)];
        long at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(all.AsSpan((int)at));
            at += p.Length;
        }
        return all;
    }
}
