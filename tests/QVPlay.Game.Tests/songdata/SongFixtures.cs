using QVPlay.Testing.Audio;
using StbImageWriteSharp;

namespace QVPlay.Game.Tests.Songdata;

/// <summary>Real song files: an Ogg Vorbis tone, PNG pages, a chart and lyrics.</summary>
static class SongFixtures
{
    public const string Chart = "10|0.25|2.0|2|3=2.0|4.0=40|1.0|0|0\n44|2.5|0.5|1\n52|3.0|0|0";
    public const string Lyrics = "1.0|First line\n3.5|Second line";

    static readonly Lazy<byte[]> s_tone = new(() => OggFixtures.Tone(440, 0.25, 22050, 1));

    /// <summary>A quarter second of a 440 Hz mono tone at 22,050 Hz.</summary>
    public static byte[] Ogg => s_tone.Value;

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte shade = 200)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = shade;
            rgba[i + 1] = 100;
            rgba[i + 2] = 50;
            rgba[i + 3] = 255;
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

}
