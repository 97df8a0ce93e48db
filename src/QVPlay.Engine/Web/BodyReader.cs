namespace QVPlay.Engine.Web;

static class BodyReader
{
    /// <summary>The whole body, counting progress on the request; null when it passes <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContent content, WebRequest request, long maxBytes)
    {
        var declared = content.Headers.ContentLength;
        if (declared > maxBytes) return null;
        request.SetExpectedLength(declared ?? -1);
        using var output = new MemoryStream(declared is { } d and > 0 ? (int)Math.Min(d, 1 << 24) : 0);
        await using var input = await content.ReadAsStreamAsync(request.Token).ConfigureAwait(false);
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = await input.ReadAsync(buffer, request.Token).ConfigureAwait(false)) > 0)
        {
            if (output.Length + n > maxBytes) return null;
            output.Write(buffer, 0, n);
            request.AddReceived(n);
        }
        return output.ToArray();
    }
}
