/*
 * Runs AlphaPremultiply.Apply over every pairing of a colour byte with an alpha byte and compares
 * each result with a rounded division worked out one byte at a time.
 */
using QVPlay.Desktop.Rendering;

namespace QVPlay.Desktop.Tests;

public class AlphaPremultiplyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Every_colour_at_every_alpha_is_rounded_as_the_scalar_form_with_a_tail_of_odd_pixels(int tailPixels)
    {
        // every (colour, alpha) pair in the red, green and blue lanes, then a few pixels past the last full block
        var pixels = 256 * 256 + tailPixels;
        var straight = new byte[pixels * 4];
        for (var p = 0; p < pixels; p++)
        {
            // Pixel 522 gets colour 10 and alpha 2; the tail pixels wrap round to alpha 0.
            var (c, a) = (p % 256, p / 256 % 256);
            straight[p * 4] = (byte)c;
            straight[p * 4 + 1] = (byte)(255 - c);
            straight[p * 4 + 2] = (byte)(c ^ 0x5a);
            straight[p * 4 + 3] = (byte)a;
        }
        // Three spare bytes at the end must stay zero, which shows up writes past the input's
        // length.
        var premultiplied = new byte[straight.Length + 3];

        AlphaPremultiply.Apply(straight, premultiplied);

        for (var i = 0; i < straight.Length; i++)
        {
            var a = straight[i | 3];
            // Colour 200 at alpha 128 gives (25600 + 127) / 255 = 100.
            var expected = i % 4 == 3 ? a : (straight[i] * a + 127) / 255;
            Assert.True(expected == premultiplied[i], $"byte {i}: {premultiplied[i]}, expected {expected}");
        }
        Assert.All(premultiplied[straight.Length..], b => Assert.Equal(0, b));
    }
}
