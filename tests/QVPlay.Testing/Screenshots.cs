namespace QVPlay.Testing;

/// <summary>Where the picture tests write (QVPLAY_SCREENSHOTS); they write nothing when it is not set.</summary>
public static class Screenshots
{
    /// <summary>The folder, made if need be; null when no folder is named.</summary>
    public static string? Folder()
    {
        var folder = Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        return folder;
    }
}
