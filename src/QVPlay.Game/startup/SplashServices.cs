using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Platform;
using QVPlay.Engine.Web;

namespace QVPlay.Game;

/// <summary>The host's services the splash uses, with plain stand-ins where a host has none (bare test hosts).</summary>
public static class SplashServices
{
    public static WebClient Web(EngineHost host) =>
        host.TryGetService<WebClient>(out var web) ? web : host.Singleton(() => new WebClient(host.Log, Cache(host)));

    public static BundleCache? Cache(EngineHost host) => host.TryGetService<BundleCache>(out var cache) ? cache : null;

    /// <summary>True when the bundle cache can be used (or there is none to wait for).</summary>
    public static bool CacheReady(EngineHost host) => Cache(host)?.IsReady ?? true;

    public static DesktopPlatform? Platform(EngineHost host) => host.TryGetService<DesktopPlatform>(out var p) ? p : null;

    public static bool NetworkReachable(EngineHost host) => Platform(host)?.IsNetworkReachable ?? true;

    public static DeviceLanguage SystemLanguage(EngineHost host) =>
        Platform(host)?.SystemLanguage ?? DeviceLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);

    /// <summary>Opens an http or https address in the browser; false when refused or impossible.</summary>
    public static bool OpenUrl(EngineHost host, string url) => Platform(host)?.OpenUrl(url) ?? false;
}
