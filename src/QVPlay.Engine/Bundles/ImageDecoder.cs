using QVPlay.Engine.Drawing;
using StbImageSharp;

namespace QVPlay.Engine.Bundles;

/// <summary>PNG and JPEG bytes to a <see cref="Texture"/> (straight RGBA, row 0 at the top).</summary>
public static class ImageDecoder
{
    public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';

    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>The decoded texture, or null with the reason in <paramref name="error"/>.</summary>
    /// <param name="budget">Charged with the decoded size (4 bytes a pixel) before decoding; refused when it does not fit.</param>
    public static Texture? TryDecode(byte[] bytes, string name, out string error, ImageLimits? limits = null, DecodeBudget? budget = null) =>
        TryDecode(bytes, name, out error, out _, limits, budget);

    /// <param name="overBudget">True when the image was refused only because <paramref name="budget"/> had no room.</param>
    public static Texture? TryDecode(byte[] bytes, string name, out string error, out bool overBudget, ImageLimits? limits = null, DecodeBudget? budget = null)
    {
        overBudget = false;
        limits ??= ImageLimits.Default;
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            error = "not a PNG or JPEG image";
            return null;
        }
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0)
                {
                    error = "unreadable image header";
                    return null;
                }
                if (i.Width > limits.MaxSide || i.Height > limits.MaxSide || (long)i.Width * i.Height > limits.MaxPixels)
                {
                    error = $"image of {i.Width} x {i.Height} pixels is larger than allowed";
                    return null;
                }
                var decoded = 4L * i.Width * i.Height;
                if (budget is not null && !budget.TryTake(decoded))
                {
                    overBudget = true;
                    error = $"image of {i.Width} x {i.Height} pixels {budget.Refusal(decoded)}";
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            error = "";
            return new Texture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports damage with plain exceptions of several types
            error = "damaged image: " + e.Message;
            return null;
        }
    }
}
