using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

/// <summary>A versioned bundle: the cached copy when there is a good one, else a download that is checked before it is cached.</summary>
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
        await client.RunAsync(request, uri => new HttpRequestMessage(HttpMethod.Get, uri), (r, bytes) => Decode(client, cache, r, version, bytes)).ConfigureAwait(false);
    }

    static WebResult? FromCache(WebClient client, BundleCache cache, WebRequest request, uint version)
    {
        var bytes = cache.Lookup(request.Url, version);
        if (bytes is null) return null;
        try
        {
            var bundle = AssetBundle.FromBytes(bytes, client.Log, request.Url, client.Options.Bundles);
            return new WebResult { ResponseCode = 200, Bytes = bytes, Bundle = bundle, FromCache = true };
        }
        catch (BundleFormatException e)
        {
            client.Log.Warning($"cached bundle {request.Url} v{version} is damaged ({e.Message}); downloading again");
            cache.Remove(request.Url, version);
            return null;
        }
    }

    static WebResult Decode(WebClient client, BundleCache? cache, WebRequest request, uint version, byte[] bytes)
    {
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.FromBytes(bytes, client.Log, request.Url, client.Options.Bundles);
        }
        catch (BundleFormatException e)
        {
            return ReplyDecoder.DataError(bytes, "bundle could not be read: " + e.Message);
        }
        cache?.Store(request.Url, version, bytes);
        return new WebResult { Bytes = bytes, Bundle = bundle };
    }
}
