using QVPlay.Engine;
using QVPlay.Engine.Audio;

namespace QVPlay.Game.Lobby;

/// <summary>The soundfonts the settings offer: the default, then each .sf2 file of the soundfont folders and the data folder.</summary>
public static class SoundFontFiles
{
    /// <summary>The folder in the data folder a player puts soundfonts of their own in.</summary>
    public const string DataSubfolder = "soundfonts";

    static readonly StringComparer s_paths = OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase;

    /// <summary>Beside the program, the system's, the data folder's own and the data folder, unless the settings name others.</summary>
    public static IReadOnlyList<string> Folders(EngineHost host)
    {
        if (host.TryGetService<GameSettings>(out var settings) && settings.SoundFontFolders is { } chosen) return chosen;
        var data = GameFolders.For(host).BaseFolder;
        return [SoundFontLocator.ShippedFolder, .. SoundFontLocator.SystemFolders, Path.Combine(data, DataSubfolder), data];
    }

    /// <summary>"" (the default: shipped, else the system's) and every .sf2 file of <paramref name="folders"/>, once each, by name in each folder.</summary>
    public static List<string> Choices(IReadOnlyList<string> folders)
    {
        var choices = new List<string> { "" };
        var seen = new HashSet<string>(s_paths);
        foreach (var folder in folders)
        {
            string[] files;
            try
            {
                files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.sf2") : [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            Array.Sort(files, StringComparer.OrdinalIgnoreCase);
            foreach (var file in files)
                if (seen.Add(Path.GetFullPath(file))) choices.Add(Path.GetFullPath(file));
        }
        return choices;
    }

    /// <summary>The choice after <paramref name="current"/>, round to the default; a current one no longer there starts over.</summary>
    public static string Next(List<string> choices, string current)
    {
        var at = current.Length == 0 ? 0 : choices.FindIndex(c => s_paths.Equals(c, Path.GetFullPath(current)));
        return choices[(at + 1) % choices.Count];
    }
}
