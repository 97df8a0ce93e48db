using System.Diagnostics;
using System.Globalization;

namespace QVPlay.Engine.Platform;

/// <summary>Whole-file replacement that never leaves a half-written file under the real name.</summary>
public static class AtomicFile
{
    internal const string TempMarker = ".tmp-";

    /// <summary>Writes to a temp file in the same folder, flushes it to disk, then renames it over <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // the writer's process id in the name: another instance sharing the folder leaves a live writer's file alone
        var temp = Path.Combine(folder, Path.GetFileName(path) + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N"));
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

    /// <summary>Removes temp files a crashed writer left beside <paramref name="path"/> (see <see cref="IsStale"/>).</summary>
    public static void DeleteStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TempMarker + "*"))
            if (IsStale(f)) TryDelete(f);
    }

    /// <summary>Removes every temp file a crashed writer left in <paramref name="folder"/> (see <see cref="IsStale"/>).</summary>
    public static void DeleteStaleTempsIn(string folder)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*" + TempMarker + "*"))
            if (IsStale(f)) TryDelete(f);
    }

    /// <summary>
    /// A temp file is stale when the process named in it is no longer running. One without a process id, from an
    /// older writer, is stale once an hour old.
    /// </summary>
    internal static bool IsStale(string tempFile)
    {
        var name = Path.GetFileName(tempFile);
        var tail = name[(name.LastIndexOf(TempMarker, StringComparison.Ordinal) + TempMarker.Length)..];
        var dash = tail.IndexOf('-');
        if (dash <= 0 || !int.TryParse(tail.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            return DateTime.UtcNow - File.GetLastWriteTimeUtc(tempFile) > TimeSpan.FromHours(1);
        return !IsRunning(pid);
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // there, but not ours to look at
            return true;
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
