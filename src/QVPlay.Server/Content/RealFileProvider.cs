using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace QVPlay.Server.Content;

/// <summary>
/// Serves regular files of one folder by their final path: symbolic links are followed, and a file whose final path
/// lies outside the folder is not found. Length, date and ETag come from the file the links lead to, not the link.
/// </summary>
public sealed class RealFileProvider : IFileProvider
{
    private const int MaxLinkHops = 40;
    private readonly string _root;

    public RealFileProvider(string folder)
    {
        _root = FinalPath(Path.GetFullPath(folder)) ?? Path.GetFullPath(folder);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var relative = subpath.TrimStart('/', '\\');
        // "file/" names a folder that does not exist, whatever the file is.
        if (relative.Length == 0 || relative.EndsWith('/') || relative.EndsWith('\\')) return new NotFoundFileInfo(subpath);
        var final = FinalPath(Path.Combine(_root, relative));
        if (final is null || !final.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return new NotFoundFileInfo(subpath);
        var file = new FileInfo(final);
        return file.Exists && (file.Attributes & (FileAttributes.Directory | FileAttributes.Hidden)) == 0
            ? new PhysicalFileInfo(file) : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>
    /// The path with every symbolic link on the way resolved (what realpath gives), or null for a loop or a path the
    /// file system refuses. ".." after a link applies to the link's target, as the operating system does it.
    /// </summary>
    public static string? FinalPath(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>(Parts(full[current.Length..]).Reverse());
        var hops = 0;
        try
        {
            while (pending.TryPop(out var part))
            {
                if (part is "" or ".") continue;
                if (part == "..")
                {
                    current = Path.GetDirectoryName(current) ?? current;
                    continue;
                }
                var next = Path.Combine(current, part);
                var target = new FileInfo(next).LinkTarget;
                if (target is null)
                {
                    current = next;
                    continue;
                }
                if (++hops > MaxLinkHops) return null;
                if (Path.IsPathRooted(target)) current = Path.GetPathRoot(Path.GetFullPath(target))!;
                foreach (var piece in Parts(Path.IsPathRooted(target) ? Path.GetFullPath(target)[current.Length..] : target).Reverse())
                    pending.Push(piece);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        return current;
    }

    private static string[] Parts(string path) => path.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
