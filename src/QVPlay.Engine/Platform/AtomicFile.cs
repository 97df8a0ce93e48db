namespace QVPlay.Engine.Platform;

/// <summary>Whole-file replacement that never leaves a half-written file under the real name.</summary>
internal static class AtomicFile
{
    internal const string TempMarker = ".tmp-";

    /// <summary>Writes to a temp file in the same folder, flushes it to disk, then renames it over <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, Path.GetFileName(path) + TempMarker + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temp files a crashed writer left beside <paramref name="path"/>.</summary>
    public static void DeleteStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TempMarker + "*")) TryDelete(f);
    }

    /// <summary>Removes every temp file a crashed writer left in <paramref name="folder"/>.</summary>
    public static void DeleteStaleTempsIn(string folder)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*" + TempMarker + "*")) TryDelete(f);
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
