using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Platform;

namespace QVPlay.Game.Startup;

/// <summary>The host's platform services the splash uses, with plain answers where a host has none (bare test hosts).</summary>
public static class SplashServices
{
    /// <summary>True when the bundle cache can be used (or there is none to wait for).</summary>
    public static bool CacheReady(EngineHost host) => !host.TryGetService<BundleCache>(out var cache) || cache.IsReady;

    public static DesktopPlatform? Platform(EngineHost host) => host.TryGetService<DesktopPlatform>(out var p) ? p : null;

    public static bool NetworkReachable(EngineHost host) => Platform(host)?.IsNetworkReachable ?? true;

    public static DeviceLanguage SystemLanguage(EngineHost host) =>
        Platform(host)?.SystemLanguage ?? DeviceLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);

    /// <summary>Opens an http or https address in the browser; false when refused or impossible.</summary>
    public static bool OpenUrl(EngineHost host, string url) => Platform(host)?.OpenUrl(url) ?? false;
}
