using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using QVPlay.Engine.Platform;

namespace QVPlay.Engine.Bundles;

/// <summary>
/// Downloaded bundles on disk, one file per (URL, version). File names are a hash of the URL plus the
/// version, so nothing in a URL can choose a path. Storing a version removes the URL's other versions.
/// Safe to use from the download threads and the main thread at once.
/// </summary>
public sealed class BundleCache
{
    const string Extension = ".bundle";
    readonly object _gate = new();
    readonly Log _log;

    public BundleCache(string folder, Log log)
    {
        Folder = folder;
        _log = log;
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.DeleteStaleTempsIn(folder);
            IsReady = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"bundle cache folder {folder} is not usable: {e.Message}");
        }
    }

    public string Folder { get; }

    /// <summary>False when the folder could not be made; then nothing is cached and downloads still work.</summary>
    public bool IsReady { get; }

    public bool Contains(string url, uint version) => IsReady && File.Exists(PathFor(url, version));

    /// <summary>The cached bytes, or null when that version is not cached (or cannot be read).</summary>
    public byte[]? Lookup(string url, uint version)
    {
        if (!IsReady) return null;
        var path = PathFor(url, version);
        try
        {
            lock (_gate) return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cached bundle for {url} v{version} not readable: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="bytes"/> as the copy of (URL, version); false (logged) when it cannot be written.</summary>
    public bool Store(string url, uint version, byte[] bytes)
    {
        if (!IsReady) return false;
        var path = PathFor(url, version);
        try
        {
            lock (_gate)
            {
                AtomicFile.Write(path, bytes);
                foreach (var old in Directory.EnumerateFiles(Folder, UrlHash(url) + "-*" + Extension))
                {
                    if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"bundle for {url} v{version} not cached: {e.Message}");
            return false;
        }
    }

    /// <summary>Forgets one cached copy (for example one that turned out damaged).</summary>
    public void Remove(string url, uint version)
    {
        if (!IsReady) return;
        try
        {
            lock (_gate) File.Delete(PathFor(url, version));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cached bundle for {url} v{version} not removed: {e.Message}");
        }
    }

    /// <summary>Deletes every cached bundle; false when some could not be deleted.</summary>
    public bool Clear()
    {
        if (!IsReady) return false;
        var ok = true;
        lock (_gate)
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Warning($"cached bundle {Path.GetFileName(file)} not deleted: {e.Message}");
                    ok = false;
                }
            }
        }
        return ok;
    }

    string PathFor(string url, uint version) =>
        Path.Combine(Folder, UrlHash(url) + "-" + version.ToString(CultureInfo.InvariantCulture) + Extension);

    static string UrlHash(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));
}
