using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

/// <summary>
/// A versioned bundle: the cached copy when there is a good one, else a download. Either is checked whole (directory,
/// sizes, checksums) before the request reports it; only a good download is cached, and a cached copy that fails a
/// check, now or when an asset is loaded later, is dropped from the cache at once.
/// </summary>
static class BundleFetch
{
    public static async Task RunAsync(WebClient client, WebRequest request, uint version)
    {
        // a local file is as quick to read as a cached copy, so it is not copied into the cache
        var cache = FileUrl.IsFileUrl(request.Url) ? null : client.Cache;
        if (cache is not null && FromCache(client, cache, request, version) is { } cached)
        {
            request.Complete(cached);
            return;
        }
        await client.RunAsync(request, (uri, method) => new HttpRequestMessage(method, uri), (r, bytes) => Decode(client, cache, r, version, bytes),
            RequestKind.Content, HttpMethod.Get).ConfigureAwait(false);
    }

    static WebResult? FromCache(WebClient client, BundleCache cache, WebRequest request, uint version)
    {
        var bytes = cache.Lookup(request.Url, version);
        if (bytes is null) return null;
        if (Open(client, request.Url, bytes, out var error) is not { } bundle)
        {
            client.Log.Warning($"cached bundle {request.Url} v{version} is damaged ({error}); removed, downloading again");
            cache.Remove(request.Url, version);
            return null;
        }
        EvictWhenDamaged(client, cache, bundle, request.Url, version);
        return new WebResult { ResponseCode = 200, Bytes = bytes, Bundle = bundle, FromCache = true };
    }

    static WebResult Decode(WebClient client, BundleCache? cache, WebRequest request, uint version, byte[] bytes)
    {
        if (Open(client, request.Url, bytes, out var error) is not { } bundle)
            return ReplyDecoder.DataError(bytes, "bundle could not be read: " + error);
        if (cache is not null && cache.Store(request.Url, version, bytes)) EvictWhenDamaged(client, cache, bundle, request.Url, version);
        return new WebResult { Bytes = bytes, Bundle = bundle };
    }

    /// <summary>The bundle, checked whole; null with the reason when any check fails.</summary>
    static AssetBundle? Open(WebClient client, string url, byte[] bytes, out string error)
    {
        AssetBundle? bundle = null;
        try
        {
            bundle = AssetBundle.FromBytes(bytes, client.Log, url, client.Options.Bundles);
            bundle.Verify();
            error = "";
            return bundle;
        }
        catch (BundleFormatException e)
        {
            bundle?.Unload(false);
            error = e.Message;
            return null;
        }
    }

    static void EvictWhenDamaged(WebClient client, BundleCache cache, AssetBundle bundle, string url, uint version) =>
        bundle.Damaged = reason =>
        {
            client.Log.Warning($"cached bundle {url} v{version} has a damaged asset ({reason}); removed from the cache");
            cache.Remove(url, version);
        };
}
