namespace QVPlay.Engine.Web;

static class BodyReader
{
    const int ChunkBytes = 1 << 20;

    /// <summary>
    /// The whole body, counting progress on the request; null when it passes <paramref name="maxBytes"/>. Memory
    /// never grows past the bound while reading: a declared length is read into one array, an unknown one into
    /// chunks joined at the end.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(HttpContent content, WebRequest request, long maxBytes, RequestTimer timer)
    {
        var declared = content.Headers.ContentLength;
        if (declared > maxBytes) return null;
        request.SetExpectedLength(declared ?? -1);
        await using var input = await content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
        if (declared is { } length) return await ReadDeclaredAsync(input, request, length, timer).ConfigureAwait(false);

        var chunks = new List<byte[]>();
        long total = 0;
        var last = 0;
        while (true)
        {
            if (chunks.Count == 0 || last == ChunkBytes)
            {
                chunks.Add(new byte[ChunkBytes]);
                last = 0;
            }
            var n = await input.ReadAsync(chunks[^1].AsMemory(last), timer.Token).ConfigureAwait(false);
            if (n == 0) break;
            if (total + n > maxBytes) return null;
            last += n;
            total += n;
            request.AddReceived(n);
            timer.Progressed();
        }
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

    static async Task<byte[]?> ReadDeclaredAsync(Stream input, WebRequest request, long length, RequestTimer timer)
    {
        var body = new byte[length];
        var at = 0;
        while (at < length)
        {
            var n = await input.ReadAsync(body.AsMemory(at, (int)Math.Min(ChunkBytes, length - at)), timer.Token).ConfigureAwait(false);
            if (n == 0) throw new IOException($"reply ended after {at} of {length} bytes");
            at += n;
            request.AddReceived(n);
            timer.Progressed();
        }
        // the read that finds the end hands the connection back to the pool in a clean state
        if (await input.ReadAsync(new byte[1], timer.Token).ConfigureAwait(false) != 0) throw new IOException($"reply longer than its {length} bytes");
        return body;
    }
}
