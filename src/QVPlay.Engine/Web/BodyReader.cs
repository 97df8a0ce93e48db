namespace QVPlay.Engine.Web;

static class BodyReader
{
    const int FirstChunkBytes = 16 << 10;
    const int MaxChunkBytes = 1 << 20;

    /// <summary>
    /// The whole body, counting progress on the request; null when it passes <paramref name="maxBytes"/>. Memory
    /// grows with what arrives (chunks doubling up to 1 MB, joined at the end), never with what a header declares, so
    /// a reply that promises much and sends little holds little. A declared length must be met exactly.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(HttpContent content, WebRequest request, long maxBytes, RequestTimer timer)
    {
        var declared = content.Headers.ContentLength;
        if (declared > maxBytes) return null;
        request.SetExpectedLength(declared ?? -1);
        timer.BodyStarted();
        await using var input = await content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
        var chunks = new List<byte[]>();
        long total = 0;
        var last = 0;
        while (true)
        {
            if (chunks.Count == 0 || last == chunks[^1].Length)
            {
                chunks.Add(new byte[chunks.Count == 0 ? FirstChunkBytes : Math.Min(MaxChunkBytes, 2 * chunks[^1].Length)]);
                last = 0;
            }
            var n = await input.ReadAsync(chunks[^1].AsMemory(last), timer.Token).ConfigureAwait(false);
            if (n == 0) break;
            if (total + n > maxBytes) return null;
            if (total + n > declared) throw new IOException($"reply longer than its {declared} bytes");
            last += n;
            total += n;
            request.AddReceived(n);
            timer.Progressed(n);
        }
        if (declared is { } length && total < length) throw new IOException($"reply ended after {total} of {length} bytes");
        var body = new byte[total];
        var at = 0;
        foreach (var chunk in chunks)
        {
            var take = (int)Math.Min(chunk.Length, total - at);
            chunk.AsSpan(0, take).CopyTo(body.AsSpan(at));
            at += take;
        }
        return body;
    }
}
