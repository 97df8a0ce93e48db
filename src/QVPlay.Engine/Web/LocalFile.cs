namespace QVPlay.Engine.Web;

/// <summary>
/// Reads a file:// URL as if a server had answered: 200 with the file, 404 when there is no such file, 403 when
/// it may not be read; a read that breaks is a network error. Progress counts the bytes read.
/// </summary>
static class LocalFile
{
    const int BufferSize = 64 * 1024;

    /// <param name="token">The request's limit: a file that does not open or read in time (a named pipe nobody writes) ends the request.</param>
    public static async Task<WebResult> FetchAsync(WebRequest request, Uri uri, long maxBytes, Func<WebRequest, byte[], WebResult> decode, CancellationToken token)
    {
        if (!FileUrl.TryGetPath(uri, out var path, out var error)) return WebResult.Network(error);
        byte[] body;
        try
        {
            if (!File.Exists(path)) return Refused(404, "file not found: " + path);
            // opening a pipe blocks until it has a writer, so the open waits under the limit too
            var opening = Task.Run(() => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize,
                FileOptions.Asynchronous | FileOptions.SequentialScan), CancellationToken.None);
            await using var input = await opening.WaitAsync(token).ConfigureAwait(false);
            if (input.Length > maxBytes) return TooLarge(maxBytes);
            request.SetExpectedLength(input.Length);
            using var output = new MemoryStream((int)Math.Min(input.Length, int.MaxValue));
            var buffer = new byte[BufferSize];
            int n;
            while ((n = await input.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                // the file may grow while it is read
                if (output.Length + n > maxBytes) return TooLarge(maxBytes);
                output.Write(buffer, 0, n);
                request.AddReceived(n);
            }
            body = output.ToArray();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Refused(404, "file not found: " + path);
        }
        catch (UnauthorizedAccessException)
        {
            return Refused(403, "file may not be read: " + path);
        }
        return WebClient.Decoded(request, 200, body, decode);
    }

    static WebResult Refused(int code, string error) =>
        new() { Failure = WebFailure.Http, ResponseCode = code, Bytes = [], Error = error };

    static WebResult TooLarge(long maxBytes) =>
        new() { Failure = WebFailure.Data, ResponseCode = 200, Error = $"file larger than {maxBytes} bytes" };
}
