using QVPlay.Content.Build;

namespace QVPlay.Server.Hosting;

/// <summary>
/// The stand-alone server over a folder the content builder made builds a missing song, preview, book or lesson
/// bundle on its first request, as the desktop program's embedded server does; any other folder is served as it is.
/// </summary>
public static class OnDemandContent
{
    public static Func<string, bool>? For(string? contentFolder, TextWriter? log = null)
    {
        if (contentFolder is null) return null;
        var output = log ?? Console.Out;
        var build = OnDemand.ForFolder(contentFolder, line => output.WriteLine($"QVPlay server: {line}"));
        output.WriteLine(build is null
            ? $"QVPlay server: {contentFolder} was not made by the content builder; its files are served as they are"
            : $"QVPlay server: missing songs, previews, books and lessons of {contentFolder} are built on their first request");
        return build;
    }
}
