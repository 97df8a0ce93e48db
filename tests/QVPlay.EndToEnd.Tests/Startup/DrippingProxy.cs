/*
 * Decides on each request in the handler given to LoopbackHttpServer: a path holding the drip text
 * is counted and gets the slow body, and the others go through Forward to the server behind. A
 * test points the game at HostAndPort and reads Dripped to learn whether the slow path was asked
 * for.
 */
using QVPlay.Testing.Server;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>
/// A loopback HTTP proxy in front of the real server: requests pass through, except those whose path holds
/// <c>dripPath</c>, which are answered with a large body sent one byte a second.
/// </summary>
public sealed class DrippingProxy : IDisposable
{
    readonly HttpClient _http;
    readonly LoopbackHttpServer _proxy;
    int _dripped;

    public DrippingProxy(Uri server, string dripPath)
    {
        _http = new HttpClient { BaseAddress = server };
        _proxy = new LoopbackHttpServer(request =>
        {
            if (!request.Path.Contains(dripPath, StringComparison.Ordinal)) return Forward(request);
            // Counted before the reply is made, and interlocked because the handler may run on
            // another thread than the reading test.
            Interlocked.Increment(ref _dripped);
            return new HttpReply { Body = new byte[1_000_000], PauseAfter = 1, Drip = TimeSpan.FromSeconds(1) };
        });
    }

    public string HostAndPort => new Uri(_proxy.Url("/")).Authority;

    public int Dripped => Volatile.Read(ref _dripped);

    HttpReply Forward(HttpRequestData request)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Path.TrimStart('/'));
        if (request.Body.Length > 0)
        {
            message.Content = new ByteArrayContent(request.Body);
            // Set on the content, not the message, because HttpClient treats it as a content
            // header.
            if (request.Headers.TryGetValue("Content-Type", out var type)) message.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        using var reply = _http.Send(message);
        using var body = new MemoryStream();
        reply.Content.ReadAsStream().CopyTo(body);
        var contentType = reply.Content.Headers.ContentType;
        return new HttpReply
        {
            Status = (int)reply.StatusCode,
            Reason = reply.ReasonPhrase ?? "",
            Body = body.ToArray(),
            Headers = contentType is null ? [] : [$"Content-Type: {contentType}"],
        };
    }

    public void Dispose()
    {
        // The proxy goes first, as its handler uses the client.
        _proxy.Dispose();
        _http.Dispose();
    }
}
