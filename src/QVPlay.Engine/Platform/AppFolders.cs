namespace QVPlay.Engine.Platform;

/// <summary>The user's data folder (preferences, songs, device id) and cache folder (downloaded bundles), both under "QVPlay".</summary>
public sealed class AppFolders
{
    public const string AppName = "QVPlay";

    public AppFolders(string dataFolder, string cacheFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        CacheFolder = Path.GetFullPath(cacheFolder);
    }

    public string DataFolder { get; }
    public string CacheFolder { get; }

    /// <summary>The folders of this user on this OS.</summary>
    public static AppFolders ForCurrentUser() =>
        Resolve(DesktopOsInfo.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Both folders under one root, for tests and portable installs.</summary>
    public static AppFolders UnderRoot(string root) =>
        new(Path.Combine(root, "data", AppName), Path.Combine(root, "cache", AppName));

    /// <summary>
    /// Linux: $XDG_DATA_HOME and $XDG_CACHE_HOME (absolute values only), else ~/.local/share and ~/.cache.
    /// Windows: %APPDATA% and %LOCALAPPDATA%. macOS: ~/Library/Application Support and ~/Library/Caches.
    /// </summary>
    public static AppFolders Resolve(DesktopOs os, Func<string, string?> environment, string home)
    {
        string data, cache;
        switch (os)
        {
            case DesktopOs.Windows:
                data = Absolute(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                cache = Absolute(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                break;
            case DesktopOs.MacOS:
                data = Path.Combine(home, "Library", "Application Support");
                cache = Path.Combine(home, "Library", "Caches");
                break;
            default:
                data = Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
                cache = Absolute(environment("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache");
                break;
        }
        return new AppFolders(Path.Combine(data, AppName), Path.Combine(cache, AppName));
    }

    /// <summary>
    /// Makes both folders and writes and removes a small file in each; the first reason one cannot be used (not
    /// creatable, not writable, a file in its place), or null when both can.
    /// </summary>
    public string? UsabilityProblem() => FolderProblem("data", DataFolder) ?? FolderProblem("cache", CacheFolder);

    static string? FolderProblem(string what, string folder)
    {
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var why = FileInTheWay(folder) is { } file ? $"{file} is a file, not a folder" : e.Message;
            return $"the {what} folder {folder} cannot be used: {why}";
        }
    }

    static string? FileInTheWay(string folder)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
            if (File.Exists(path)) return path;
        return null;
    }

    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(CacheFolder);
    }

    static string? Absolute(string? value) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathFullyQualified(value) ? value : null;
}
