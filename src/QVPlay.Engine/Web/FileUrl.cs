namespace QVPlay.Engine.Web;

/// <summary>"file://" URLs for local files, so local content goes through the same requests as downloads.</summary>
public static class FileUrl
{
    /// <summary>The file URL of a local path (made absolute first); spaces, '#', '%' and the like are escaped.</summary>
    public static string FromPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.DirectorySeparatorChar == '\\') full = full.Replace('\\', '/');
        // each segment escaped on its own: Uri would take a "%20" in a name for an escape already made
        var segments = full.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            var driveLetter = i == 0 && segments[i].EndsWith(':');
            if (!driveLetter) segments[i] = Uri.EscapeDataString(segments[i]);
        }
        var joined = string.Join('/', segments);
        return "file://" + (joined.StartsWith('/') ? "" : "/") + joined;
    }

    /// <summary>True for text that names the file scheme itself (a bare path is not a URL here).</summary>
    public static bool IsFileUrl(string url) =>
        url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile;

    /// <summary>The local path of a file URL; false for a URL naming another machine.</summary>
    internal static bool TryGetPath(Uri uri, out string path, out string error)
    {
        path = "";
        if (uri.Host.Length == 0) path = uri.LocalPath;
        else if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) path = new Uri("file://" + uri.AbsolutePath).LocalPath;
        else
        {
            // a share on another machine would be a network fetch by another road
            error = $"file URL '{uri}' names another machine";
            return false;
        }
        error = "";
        return true;
    }
}
