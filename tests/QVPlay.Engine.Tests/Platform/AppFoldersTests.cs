/*
 * Checks which data and cache folders AppFolders picks on each desktop system, and that an
 * override root contains both. Environment and home folder are passed to Resolve as arguments, so
 * each system's rules can be tested on one machine without touching real variables.
 */
using QVPlay.Engine.Platform;

namespace QVPlay.Engine.Tests.Platform;

public sealed class AppFoldersTests
{
    /// <summary>
    /// Columns are system, data variable, cache variable and the two expected folders. On Linux a
    /// relative or empty variable counts as unset and the default under the home folder is used;
    /// macOS disregards both variables.
    /// </summary>
    public static TheoryData<DesktopOs, string?, string?, string, string> Cases => new()
    {
        { DesktopOs.Linux, "/xdg/data", "/xdg/cache", "/xdg/data/QVPlay", "/xdg/cache/QVPlay" },
        { DesktopOs.Linux, null, null, "/home/u/.local/share/QVPlay", "/home/u/.cache/QVPlay" },
        { DesktopOs.Linux, "relative/data", "", "/home/u/.local/share/QVPlay", "/home/u/.cache/QVPlay" },
        { DesktopOs.Windows, "/roaming", "/local", "/roaming/QVPlay", "/local/QVPlay" },
        { DesktopOs.Windows, null, null, "/home/u/AppData/Roaming/QVPlay", "/home/u/AppData/Local/QVPlay" },
        { DesktopOs.MacOS, "/ignored", "/ignored", "/home/u/Library/Application Support/QVPlay", "/home/u/Library/Caches/QVPlay" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_each_systems_convention(DesktopOs os, string? dataVar, string? cacheVar, string data, string cache)
    {
        if (OperatingSystem.IsWindows()) return; // the table is written with Unix paths
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" or "APPDATA" => dataVar,
            "XDG_CACHE_HOME" or "LOCALAPPDATA" => cacheVar,
            _ => null,
        };

        var f = AppFolders.Resolve(os, Env, "/home/u");

        Assert.Equal(data, f.DataFolder);
        Assert.Equal(cache, f.CacheFolder);
    }

    [Fact]
    public void An_override_root_holds_both_folders()
    {
        using var dir = new TempFolder();
        var f = AppFolders.UnderRoot(dir.Path);
        // Needed before the existence checks below, which look for both folders on disk.
        f.EnsureCreated();

        Assert.StartsWith(dir.Path, f.DataFolder);
        Assert.StartsWith(dir.Path, f.CacheFolder);
        Assert.NotEqual(f.DataFolder, f.CacheFolder);
        Assert.True(Directory.Exists(f.DataFolder) && Directory.Exists(f.CacheFolder));
    }
}
