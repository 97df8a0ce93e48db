using QVPlay.Engine.Bundles;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Web;

namespace QVPlay.Engine.Platform;

/// <summary>Gives a host the services a game expects: folders, platform, preferences, bundle cache and web client.</summary>
public static class HostServices
{
    public const string BundleCacheFolderName = "bundles";

    public static void InstallStandard(EngineHost host, AppFolders folders)
    {
        folders.EnsureCreated();
        host.SetService(folders);
        host.SetService(new DesktopPlatform(folders, host.Log, host.Quit));
        host.SetService<IPreferences>(new FilePreferences(folders.DataFolder, host.Log));
        var cache = new BundleCache(Path.Combine(folders.CacheFolder, BundleCacheFolderName), host.Log);
        host.SetService(cache);
        host.SetService(new WebClient(host.Log, cache));
    }
}
