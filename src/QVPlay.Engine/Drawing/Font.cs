namespace QVPlay.Engine.Drawing;

/// <summary>A TrueType/OpenType font as its file bytes; hosts rasterise it.</summary>
public sealed class Font
{
    public Font(string name, byte[] data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>A font to try when this one lacks a glyph (for example user-typed names).</summary>
    public Font? Fallback { get; set; }

    public object? HostHandle { get; set; }
}
