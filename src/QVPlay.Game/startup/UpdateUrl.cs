namespace QVPlay.Game.Startup;

/// <summary>The store address file: one address per line, Android first, then iOS, then every other platform.</summary>
public static class UpdateUrl
{
    public const int DesktopLine = 2;

    /// <summary>The file's path on the server for the flavour.</summary>
    public static string FilePath(bool piano) => piano ? "QV/Notice/Piano/QVPVerUpdateUrl.txt" : "QV/Notice/Drum/QVDVerUpdateUrl.txt";

    /// <summary>The address on <paramref name="line"/>, or null when the file has no such line or it is not an http(s) address.</summary>
    public static string? Pick(string text, int line = DesktopLine)
    {
        var lines = text.Split('\n');
        if (line < 0 || line >= lines.Length) return null;
        var address = lines[line].Trim();
        if (address.Length == 0) return null;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? address
            : null;
    }
}
