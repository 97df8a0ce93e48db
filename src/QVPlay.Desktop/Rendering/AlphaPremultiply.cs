using System.Runtime.Intrinsics;

namespace QVPlay.Desktop.Rendering;

/// <summary>
/// Straight RGBA to premultiplied, each colour (c·a + 127) / 255 rounded as the scalar form, four pixels at a time:
/// the lobby's language image (4060 × 758) took 29 ms a byte at a time, in the frame that first drew it.
/// </summary>
public static class AlphaPremultiply
{
    // Each pixel's alpha in its three colour lanes; its own lane is multiplied by 255, which leaves it as it was.
    static readonly Vector128<ushort> AlphaLanes = Vector128.Create((ushort)0, 0, 0, ushort.MaxValue, 0, 0, 0, ushort.MaxValue);
    static readonly Vector128<ushort> AlphaIndices = Vector128.Create((ushort)3, 3, 3, 3, 7, 7, 7, 7);

    public static void Apply(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (premultiplied.Length < straight.Length) throw new ArgumentException("the target is shorter than the source", nameof(premultiplied));
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            for (; i + 16 <= straight.Length; i += 16)
            {
                var (low, high) = Vector128.Widen(Vector128.Create(straight.Slice(i, 16)));
                Vector128.Narrow(Scale(low), Scale(high)).CopyTo(premultiplied.Slice(i, 16));
            }
        }
        for (; i + 3 < straight.Length; i += 4)
        {
            var a = straight[i + 3];
            premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = a;
        }
    }

    // Two pixels in 16-bit lanes: x = c·a + 127 fits (at most 65,152), and (x + 1 + x / 256) / 256 is x / 255 over that range.
    static Vector128<ushort> Scale(Vector128<ushort> pixels)
    {
        var alpha = Vector128.ConditionalSelect(AlphaLanes, Vector128.Create((ushort)255), Vector128.Shuffle(pixels, AlphaIndices));
        var x = pixels * alpha + Vector128.Create((ushort)127);
        return Vector128.ShiftRightLogical(x + Vector128<ushort>.One + Vector128.ShiftRightLogical(x, 8), 8);
    }
}
