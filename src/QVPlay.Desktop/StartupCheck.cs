using QVPlay.Engine.Platform;

namespace QVPlay.Desktop;

/// <summary>
/// What would make the program fail later, found before anything starts: a data or cache folder it cannot write, a
/// server address it cannot use. The program prints the one line and exits with <see cref="ExitCode"/>.
/// </summary>
public static class StartupCheck
{
    public const int ExitCode = 2;

    /// <summary>The first problem, or null.</summary>
    public static string? Problem(Func<AppFolders> folders, string? server = null)
    {
        if (server is not null && ServerProblem(server) is { } bad) return bad;
        try
        {
            return folders().UsabilityProblem();
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or System.Security.SecurityException)
        {
            return "the data folder cannot be used: " + e.Message;
        }
    }

    /// <summary>
    /// Why <paramref name="server"/> is no server address, or null: it must be a host name or IP address, with an
    /// optional port from 1 to 65535 and an optional path, as in "example.org:8080" ("http://" is added).
    /// </summary>
    public static string? ServerProblem(string server)
    {
        var problem = $"--server '{server}' is not a server address (expected HOST or HOST:PORT";
        if (server.Length == 0 || server.Any(char.IsWhiteSpace)) return problem + ")";
        if (server.Contains("://", StringComparison.Ordinal)) return problem + ", without 'http://')";
        if (!HasValidPort(server)) return problem + ", the port from 1 to 65535)";
        if (!Uri.TryCreate("http://" + server.TrimEnd('/') + "/", UriKind.Absolute, out var uri)
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0
            || Uri.CheckHostName(uri.IdnHost) == UriHostNameType.Unknown)
            return problem + ")";
        return null;
    }

    static bool HasValidPort(string server)
    {
        var authority = server.Split('/')[0];
        var colon = authority.LastIndexOf(':');
        // an IPv6 address in brackets has colons of its own
        if (colon < 0 || authority.LastIndexOf(']') > colon) return true;
        return int.TryParse(authority.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535;
    }
}
