using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Platform;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Content;

/// <summary>
/// Start-up checks of the local folders and the server's versions, the clear-cache operation, and the language
/// pack and text loads. Holds no state of its own; its tasks run on the caller's objects.
/// </summary>
public sealed partial class CacheChk
{
    public const string MarkerFolderName = "CacheChk";

    readonly EngineHost _host;

    public CacheChk() : this(EngineHost.Current) { }

    public CacheChk(EngineHost host) => _host = host;

    /// <summary>The address of the request being built.</summary>
    public System.Text.StringBuilder url = new();

    GM Gm => GM.For(_host);

    /// <summary>
    /// The marker-folder check: when base + "/Data/CacheChk/" exists, clear the cache once and rename the folder to
    /// CacheChk1. When that name is taken the marker is deleted instead, so the wipe still happens only once.
    /// </summary>
    public void DirectoryCacheChk()
    {
        var folders = GameFolders.For(_host);
        var marker = folders.DataPath + MarkerFolderName + "/";
        if (!Directory.Exists(marker)) return;
        _host.Log.Info("cache marker folder found: clearing the cache");
        CacheClear(_host);
        var renamed = folders.DataPath + MarkerFolderName + "1/";
        var done = !Directory.Exists(renamed) && OwnFolders.MoveFolder(_host.Log, folders.BaseFolder, Path.TrimEndingDirectorySeparator(marker), Path.TrimEndingDirectorySeparator(renamed));
        if (!done && OwnFolders.DeleteFolder(_host.Log, folders.BaseFolder, Path.TrimEndingDirectorySeparator(marker)))
            _host.Log.Info($"{renamed} already exists: the marker folder was deleted instead");
    }

    /// <summary>
    /// The clear-cache operation: every preference key, then every cached bundle. What is already in memory stays
    /// until it is next loaded. A bundle cache whose folder lies outside the user's cache folder is left alone (logged).
    /// </summary>
    public static void CacheClear(EngineHost host)
    {
        host.GetService<IPreferences>().DeleteAll();
        if (!host.TryGetService<BundleCache>(out var cache)) return;
        if (host.TryGetService<AppFolders>(out var folders) && !OwnFolders.IsInside(folders.CacheFolder, cache.Folder))
        {
            host.Log.Warning($"refused to clear the bundle cache {cache.Folder}: it is not inside {folders.CacheFolder}");
            return;
        }
        cache.Clear();
    }
}
