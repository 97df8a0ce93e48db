using System.Text;

namespace QVPlay.Game.Net;

/// <summary>
/// Builds every address on the game's server. Passwords and account keys travel in the forms, so a host that is
/// not this machine is always reached over https; the embedded server on a loopback address stays on http.
/// </summary>
public static class ServerAddress
{
    /// <summary>Appends the scheme and <paramref name="host"/> (a host, optional port, and "/", as <c>GM.url</c> holds).</summary>
    public static StringBuilder AppendHost(StringBuilder sb, string host) =>
        sb.Append(IsLoopback(host) ? "http://" : "https://").Append(host);

    /// <summary>The address of <paramref name="path"/> (relative, no leading "/") on <paramref name="host"/>.</summary>
    public static string Of(string host, string path) => AppendHost(new StringBuilder(), host).Append(path).ToString();

    /// <summary>True for "localhost", 127.x.x.x and [::1], with or without a port.</summary>
    public static bool IsLoopback(string host) =>
        Uri.TryCreate("http://" + host, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
