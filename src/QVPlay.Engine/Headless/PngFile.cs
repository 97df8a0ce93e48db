using StbImageWriteSharp;

namespace QVPlay.Engine.Headless;

/// <summary>Writes straight RGBA bytes (row 0 at the top) as a PNG file, replacing it only once fully written.</summary>
public static class PngFile
{
    /// <summary>The PNG file's bytes, in memory.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static void Write(string path, byte[] rgba, int width, int height)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, Encode(rgba, width, height));
        File.Move(temp, path, overwrite: true);
    }
}
