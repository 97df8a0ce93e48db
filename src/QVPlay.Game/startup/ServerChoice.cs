using QVPlay.Engine;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game;

/// <summary>
/// The stored server choice against this start's hosts. The built-in server listens on a new loopback port at each
/// start, so a stored loopback host that is not the alternative host means "the built-in server" and follows it.
/// </summary>
public static class ServerChoice
{
    public static void FollowEmbedded(EngineHost host)
    {
        if (!host.TryGetService<GameSettings>(out var settings)) return;
        var gm = GM.For(host);
        var resolved = Resolve(gm.url, settings.DefaultServerHost, settings.AlternativeServerHost);
        if (resolved != gm.url)
        {
            host.Log.Info($"server: the built-in server moved from {gm.url} to {resolved}");
            gm.url = resolved;
        }
        // A choice made before the built-in server's address was known was stored with its placeholder.
        var prefs = host.GetService<IPreferences>();
        if (prefs.HasKey(PrefKeys.URL) && prefs.GetString(PrefKeys.URL) != gm.url) prefs.SetString(PrefKeys.URL, gm.url);
    }

    /// <summary>The host to use for a stored <paramref name="storedUrl"/> (host + "/").</summary>
    public static string Resolve(string storedUrl, string defaultHost, string alternativeHost)
    {
        if (storedUrl == alternativeHost + "/" || storedUrl == defaultHost + "/") return storedUrl;
        return ServerAddress.IsLoopback(storedUrl.TrimEnd('/')) && ServerAddress.IsLoopback(defaultHost) ? defaultHost + "/" : storedUrl;
    }
}
