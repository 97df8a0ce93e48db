/*
 * Drives a BundleCache through storing, looking up, removing and clearing, with real files under a
 * temporary folder. xunit builds a new instance of the class for each test and disposes it
 * afterwards, so tests share no cached files. Entries are found by url and version together, and
 * failure shows as false or null instead of an exception.
 */
using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Tests.Bundles;

public sealed class BundleCacheTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly Log _log = new() { Sink = null };

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void One_copy_per_url_and_version_where_a_new_version_replaces_the_old()
    {
        var cache = new BundleCache(_dir.File("bundles"), _log);
        const string url = "http://host/QV/MusicData/Piano/0001.p";
        Assert.True(cache.IsReady);
        Assert.Null(cache.Lookup(url, 1));

        Assert.True(cache.Store(url, 1, [1]));
        // A second url shows later that replacing a version leaves the entries of other urls
        // alone.
        Assert.True(cache.Store("http://host/other.p", 1, [9]));
        Assert.Equal(new byte[] { 1 }, cache.Lookup(url, 1));
        Assert.False(cache.Contains(url, 2));

        cache.Store(url, 2, [2]);
        Assert.Equal(new byte[] { 2 }, cache.Lookup(url, 2));
        Assert.False(cache.Contains(url, 1));
        Assert.Equal(new byte[] { 9 }, cache.Lookup("http://host/other.p", 1));

        cache.Remove(url, 2);
        Assert.False(cache.Contains(url, 2));
    }

    [Fact]
    public void Clear_empties_the_cache_and_it_keeps_working()
    {
        var cache = new BundleCache(_dir.Path, _log);
        cache.Store("http://a/1", 1, [1]);
        cache.Store("http://a/2", 5, [2]);

        Assert.True(cache.Clear());
        Assert.False(cache.Contains("http://a/1", 1));
        Assert.Empty(Directory.GetFiles(_dir.Path));
        Assert.True(cache.Store("http://a/1", 1, [3]));
    }

    [Fact]
    public void A_url_never_chooses_the_file_path()
    {
        var folder = _dir.File("cache");
        var cache = new BundleCache(folder, _log);

        cache.Store("http://h/../../../evil", 1, [1]);
        cache.Store("C:\\Windows\\evil", 1, [1]);

        // The search starts above the cache folder, so a file that escaped into the temporary
        // folder would be counted too.
        var files = Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories);
        Assert.Equal(2, files.Length);
        Assert.All(files, f =>
        {
            Assert.Equal(folder, Path.GetDirectoryName(f));
            // The name is 64 hex digits plus the version, here 1, so separators, dots and drive
            // letters of the url cannot reach the path.
            Assert.Matches("^[0-9a-f]{64}-1\\.bundle$", Path.GetFileName(f));
        });
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_is_not_ready_and_caches_nothing()
    {
        var blocker = _dir.File("file");
        // A plain file stands where a parent folder is needed, so creating the cache folder fails.
        File.WriteAllText(blocker, "");
        var cache = new BundleCache(Path.Combine(blocker, "sub"), _log);

        Assert.False(cache.IsReady);
        Assert.False(cache.Store("http://a", 1, [1]));
        Assert.Null(cache.Lookup("http://a", 1));
    }
}
