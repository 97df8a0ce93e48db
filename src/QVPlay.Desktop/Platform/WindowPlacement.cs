using System.Globalization;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// The window's size and place, kept between runs in a one-line file of the data folder ("x y width height").
/// A missing or damaged file means the defaults; sizes are never below <see cref="MinWidth"/> × <see cref="MinHeight"/>.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Below this the play field would be too small to play on.</summary>
    public const int MinWidth = 800, MinHeight = 450;

    public const string FileName = "window.txt";

    public WindowPlacement AtLeastMinimum() => this with { Width = Math.Max(Width, MinWidth), Height = Math.Max(Height, MinHeight) };

    public static WindowPlacement? Load(string folder)
    {
        try
        {
            var parts = File.ReadAllText(Path.Combine(folder, FileName)).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length != 4) return null;
            var n = new int[4];
            for (var i = 0; i < 4; i++)
                if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return null;
            if (n[2] < 1 || n[3] < 1 || n[2] > 100_000 || n[3] > 100_000) return null;
            return new WindowPlacement(n[0], n[1], n[2], n[3]).AtLeastMinimum();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes through a temporary file, so a crash while saving never leaves a half-written placement.</summary>
    public void Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            var temp = path + ".tmp";
            File.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height}\n"));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not remembering the window is no reason to fail a clean exit.
        }
    }
}
