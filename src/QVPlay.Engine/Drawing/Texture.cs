namespace QVPlay.Engine.Drawing;

/// <summary>An image in memory as straight RGBA bytes, row 0 at the top. Hosts upload it once and keep their copy in <see cref="HostHandle"/>.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Set by a host after upload (a GPU texture); bump <see cref="Version"/> after changing pixels.</summary>
    public object? HostHandle { get; set; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>A 1 x 1 texture of one colour.</summary>
    public static Texture Solid(string name, Color c)
    {
        var px = new[] { To(c.R), To(c.G), To(c.B), To(c.A) };
        return new Texture(name, 1, 1, px);
        static byte To(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
