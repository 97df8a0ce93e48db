using QVPlay.Engine;

namespace QVPlay.Game.Net;

/// <summary>
/// The two servers of this start: the default one (the built-in server unless the host names another) and the
/// alternative. The only source of <c>GM.url</c> and of the first-run panel's entries; the built-in server's address
/// comes in when it has started (<see cref="BuiltInStarted"/>), and whoever shows or uses a host follows
/// <see cref="Changed"/>. Held by the host's <see cref="GameSettings"/>.
/// </summary>
public sealed class ServerHosts
{
    /// <summary>Which of the hosts a stored address means.</summary>
    public enum Choice { Default, Alternative, Other }

    public ServerHosts(string defaultHost, string alternativeHost)
    {
        Default = defaultHost;
        Alternative = alternativeHost;
    }

    /// <summary>The default host (and port); a stand-in while <see cref="BuiltInPending"/>.</summary>
    public string Default { get; set; }

    /// <summary>The alternative host; the same as <see cref="Default"/> when no other was named.</summary>
    public string Alternative { get; set; }

    /// <summary>The default is the built-in server, still starting: its address comes with <see cref="BuiltInStarted"/>.</summary>
    public bool BuiltInPending { get; set; }

    /// <summary>After the hosts changed.</summary>
    public event Action? Changed;

    /// <summary>The hosts of <paramref name="host"/>'s settings (made, with the defaults, where the host has none).</summary>
    public static ServerHosts For(EngineHost host) =>
        (host.TryGetService<GameSettings>(out var settings) ? settings : host.Singleton(static () => new GameSettings())).Servers;

    /// <summary>The address (host + "/", as <c>GM.url</c> holds it) of a choice; <paramref name="other"/> for <see cref="Choice.Other"/>.</summary>
    public string Url(Choice choice, string other) => choice switch
    {
        Choice.Default => Default + "/",
        Choice.Alternative => Alternative + "/",
        _ => other,
    };

    /// <summary>
    /// What a stored address means this start. The built-in server listens on a new loopback port at each start, so a
    /// stored loopback host that is not the alternative means the built-in server.
    /// </summary>
    public Choice ChoiceOf(string storedUrl)
    {
        if (storedUrl == Alternative + "/") return Choice.Alternative;
        if (storedUrl == Default + "/") return Choice.Default;
        return ServerAddress.IsLoopback(storedUrl.TrimEnd('/')) && ServerAddress.IsLoopback(Default) ? Choice.Default : Choice.Other;
    }

    /// <summary>The built-in server listens at <paramref name="hostAndPort"/>: it is the default (and the alternative that follows it).</summary>
    public void BuiltInStarted(string hostAndPort)
    {
        // an alternative that is "the built-in one again" follows it
        if (BuiltInPending && Alternative == Default) Alternative = hostAndPort;
        Default = hostAndPort;
        BuiltInPending = false;
        Changed?.Invoke();
    }
}
