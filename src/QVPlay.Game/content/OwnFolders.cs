using QVPlay.Engine;

namespace QVPlay.Game.Content;

/// <summary>
/// Deletions and moves that stay inside QVPlay's own folder. Paths are compared after resolving links, so a marker
/// or cover folder that is a link to somewhere else is refused with a log line instead of being emptied.
/// </summary>
public static class OwnFolders
{
    const int MaxLinkDepth = 16;

    static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>True when <paramref name="path"/> lies strictly inside <paramref name="root"/>, links resolved.</summary>
    public static bool IsInside(string root, string path)
    {
        var realRoot = Path.TrimEndingDirectorySeparator(RealPath(root, 0));
        var realPath = Path.TrimEndingDirectorySeparator(RealPath(path, 0));
        return realPath.Length > realRoot.Length + 1
               && realPath.StartsWith(realRoot, PathComparison)
               && realPath[realRoot.Length] == Path.DirectorySeparatorChar;
    }

    /// <summary>Deletes every file directly in <paramref name="folder"/>; false (logged) when the folder is outside <paramref name="root"/>.</summary>
    public static bool DeleteFilesIn(Log log, string root, string folder)
    {
        if (!Allowed(log, root, folder, "empty")) return false;
        foreach (var file in Directory.EnumerateFiles(folder, "*.*"))
        {
            try
            {
                // a link is removed itself, never what it points to
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"could not delete {file}: {e.Message}");
            }
        }
        return true;
    }

    /// <summary>Deletes <paramref name="folder"/> with everything in it; false (logged) when it is outside <paramref name="root"/> or cannot be deleted.</summary>
    public static bool DeleteFolder(Log log, string root, string folder)
    {
        if (!Allowed(log, root, folder, "delete")) return false;
        try
        {
            if (new DirectoryInfo(folder).LinkTarget != null) Directory.Delete(folder);
            else Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not delete {folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>Renames a folder inside <paramref name="root"/>; false (logged) when either name is outside it or the move fails.</summary>
    public static bool MoveFolder(Log log, string root, string from, string to)
    {
        if (!Allowed(log, root, from, "move") || !Allowed(log, root, to, "move to")) return false;
        try
        {
            Directory.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not move {from} to {to}: {e.Message}");
            return false;
        }
    }

    static bool Allowed(Log log, string root, string path, string what)
    {
        if (IsInside(root, path)) return true;
        log.Warning($"refused to {what} {path}: it is not inside {root}");
        return false;
    }

    /// <summary>The full path with every link on the way replaced by its target.</summary>
    static string RealPath(string path, int depth)
    {
        var full = Path.GetFullPath(path);
        var rootPart = Path.GetPathRoot(full) ?? "";
        var current = rootPart;
        foreach (var segment in full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget != null && depth < MaxLinkDepth)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? next;
                next = RealPath(target, depth + 1);
            }
            current = next;
        }
        return current;
    }
}
