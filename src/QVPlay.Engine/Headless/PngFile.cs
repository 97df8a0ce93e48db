using StbImageWriteSharp;

namespace QVPlay.Engine.Headless;

/// <summary>Writes straight RGBA bytes (row 0 at the top) as a PNG file, replacing it only once fully written.</summary>
public static class PngFile
{
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = File.Create(temp))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        File.Move(temp, path, overwrite: true);
    }
}
