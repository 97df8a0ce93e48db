using MeltySynth;

namespace QVPlay.Engine.Audio;

/// <summary>
/// Finds a General MIDI soundfont: the one asked for, else the one the program ships beside itself, else one the
/// system has installed.
/// </summary>
public static class SoundFontLocator
{
    /// <summary>The file name of the soundfont the release ships (TimGM6mb, GPL-2), in the folder <see cref="ShippedFolder"/>.</summary>
    public const string ShippedFileName = "TimGM6mb.sf2";

    /// <summary>The folder beside the program the shipped soundfont and its licence are in.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "soundfonts");

    /// <summary>What to tell a player who has none.</summary>
    public const string Advice = "choose a General MIDI soundfont (.sf2) in the settings or start with --soundfont FILE";

    /// <summary>Where Linux distributions install soundfonts.</summary>
    public static readonly string[] SystemFolders = { "/usr/share/sounds/sf2", "/usr/share/soundfonts" };

    /// <summary>Debian's timgm6mb-soundfont first (small, General MIDI), then what else the sf2 folder offers.</summary>
    static readonly string[] s_systemFiles =
    {
        "/usr/share/sounds/sf2/TimGM6mb.sf2",
        "/usr/share/sounds/sf2/default-GM.sf2",
        "/usr/share/sounds/sf2/FluidR3_GM.sf2",
    };

    /// <summary>
    /// The soundfont to use, or null: <paramref name="requested"/> when given (even if missing, so the caller can say
    /// so), else the shipped one, else a system one.
    /// </summary>
    public static string? Find(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested)) return requested.Trim();
        var shipped = Path.Combine(ShippedFolder, ShippedFileName);
        if (File.Exists(shipped)) return shipped;
        foreach (var path in s_systemFiles)
            if (File.Exists(path)) return path;
        return null;
    }

    /// <summary>Reads a soundfont; null and the reason in <paramref name="error"/> when the file cannot be read as one.</summary>
    public static SoundFont? TryLoad(string path, out string? error)
    {
        try
        {
            using var file = File.OpenRead(path);
            error = null;
            return new SoundFont(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}
