using System.Net;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

/// <summary>
/// Makes <see cref="WebRequest"/>s over one HttpClient (keep one per host). Requests start at once and
/// run off the main thread; nothing here throws for a bad reply or a bad URL, the request reports it.
/// The GETs also take "file://" URLs of local files, with the same result flags (a missing file is a 404).
/// No request can hang: form posts and text have a deadline, content downloads a stall limit (see <see cref="WebClientOptions"/>).
/// </summary>
public sealed class WebClient : IDisposable
{
    readonly HttpClient _http;
    readonly CancellationTokenSource _closing = new();
    readonly Log _log;
    readonly WebClientOptions _options;

    public WebClient(Log log, BundleCache? cache = null, WebClientOptions? options = null, HttpMessageHandler? handler = null)
    {
        _log = log;
        Cache = cache;
        _options = options ?? WebClientOptions.Default;
        handler ??= new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = _options.ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // followed here, where the count, the host and the scheme are checked
            AllowAutoRedirect = false,
        };
        // every request has its own limit (see RequestTimer)
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public BundleCache? Cache { get; }

    /// <summary>Posts the fields, in the given order, as an application/x-www-form-urlencoded UTF-8 body.</summary>
    /// <param name="chunked">Send the body with chunked transfer encoding instead of a Content-Length.</param>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, bool chunked = false) =>
        FileUrl.IsFileUrl(url) ? Failed(url, WebResult.Network($"a form cannot be posted to '{url}'")) : Start(url, (uri, method) =>
        {
            if (method != HttpMethod.Post) return new HttpRequestMessage(method, uri);
            var m = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(fields) };
            if (chunked) m.Headers.TransferEncodingChunked = true;
            return m;
        }, ReplyDecoder.None, RequestKind.Exchange, HttpMethod.Post);

    /// <param name="budget">Charged with the decoded text's size (two bytes a byte of body); a reply that does not fit is a data error.</param>
    public WebRequest GetText(string url, DecodeBudget? budget = null) =>
        Start(url, Get, (_, bytes) => ReplyDecoder.Text(bytes, budget), RequestKind.Exchange, HttpMethod.Get);

    /// <summary>A PNG or JPEG as a <see cref="Drawing.Texture"/>; an undecodable image is a data error.</summary>
    /// <param name="budget">Charged with the decoded size before decoding; an image that does not fit is a data error.</param>
    public WebRequest GetTexture(string url, DecodeBudget? budget = null) =>
        Start(url, Get, (request, bytes) => ReplyDecoder.Texture(bytes, request.Url, _options.Bundles.Images, budget), RequestKind.Content, HttpMethod.Get);

    /// <summary>An Ogg Vorbis file as an <see cref="Audio.AudioClip"/>; an undecodable file is a data error.</summary>
    /// <param name="budget">Charged with the clip's decoded size before it is allocated; a clip that does not fit is a data error.</param>
    public WebRequest GetAudioClip(string url, DecodeBudget? budget = null) =>
        Start(url, Get, (request, bytes) => AudioClip.FromOgg(bytes, request.Url, _log, budget) is { } clip
            ? new WebResult { Bytes = bytes, AudioClip = clip }
            : ReplyDecoder.DataError(bytes, "audio clip could not be decoded"), RequestKind.Content, HttpMethod.Get);

    /// <summary>
    /// A bundle: served from the cache when (URL, version) is there and passes every check, otherwise downloaded,
    /// checked whole and stored. A cached copy that fails a check is dropped and downloaded again, and one whose
    /// asset later turns out damaged is dropped at once. A file URL is read and checked, never cached.
    /// </summary>
    public WebRequest GetBundle(string url, uint version)
    {
        var request = new WebRequest(url, _closing.Token);
        _ = Task.Run(() => Guarded(request, () => BundleFetch.RunAsync(this, request, version)));
        return request;
    }

    public void Dispose()
    {
        _closing.Cancel();
        _http.Dispose();
        _closing.Dispose();
    }

    internal Log Log => _log;
    internal WebClientOptions Options => _options;

    WebRequest Failed(string url, WebResult result)
    {
        var request = new WebRequest(url, _closing.Token);
        request.Complete(result);
        return request;
    }

    internal WebRequest Start(string url, Func<Uri, HttpMethod, HttpRequestMessage> make, Func<WebRequest, byte[], WebResult> decode,
        RequestKind kind, HttpMethod method)
    {
        var request = new WebRequest(url, _closing.Token);
        _ = Task.Run(() => Guarded(request, () => RunAsync(request, make, decode, kind, method)));
        return request;
    }

    /// <summary>Whatever happens in the background work, the request completes: an escaped exception becomes a data error.</summary>
    async Task Guarded(WebRequest request, Func<Task> work)
    {
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _log.Error($"request {request.Url} failed: {e}");
            request.Complete(new WebResult { Failure = WebFailure.Data, Error = e.Message });
        }
    }

    /// <summary>Sends, reads the body within the size and time bounds and decodes it; always completes the request.</summary>
    internal async Task RunAsync(WebRequest request, Func<Uri, HttpMethod, HttpRequestMessage> make, Func<WebRequest, byte[], WebResult> decode,
        RequestKind kind, HttpMethod method)
    {
        WebResult result;
        using var timer = new RequestTimer(kind, _options, request.Token);
        try
        {
            result = await FetchAsync(request, make, decode, kind, method, timer).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (request.IsAborted)
        {
            result = WebResult.Network("Request aborted");
        }
        catch (OperationCanceledException)
        {
            result = WebResult.Network(timer.Expiry);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            result = WebResult.Network(e.Message);
        }
        catch (Exception e)
        {
            // a decoder failing in an unforeseen way must still finish the request
            _log.Error($"request {request.Url} failed: {e}");
            result = new WebResult { Failure = WebFailure.Data, Error = e.Message };
        }
        request.Complete(result);
    }

    async Task<WebResult> FetchAsync(WebRequest request, Func<Uri, HttpMethod, HttpRequestMessage> make, Func<WebRequest, byte[], WebResult> decode,
        RequestKind kind, HttpMethod method, RequestTimer timer)
    {
        var maxBytes = kind == RequestKind.Content ? _options.MaxResponseBytes : _options.MaxTextBytes;
        if (FileUrl.IsFileUrl(request.Url))
            return await LocalFile.FetchAsync(request, new Uri(request.Url), maxBytes, decode, timer.Token).ConfigureAwait(false);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !Redirects.IsWeb(uri))
            return WebResult.Network($"invalid URL '{request.Url}'");
        for (var hops = 0; ; hops++)
        {
            using var message = make(uri, method);
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (Redirects.Next(uri, method, response, hops, _options.MaxRedirects, out var next, out var nextMethod, out var refusal))
            {
                uri = next!;
                method = nextMethod;
                continue;
            }
            if (refusal is not null) return WebResult.Network(refusal);
            var body = await BodyReader.ReadAsync(response.Content, request, maxBytes, timer).ConfigureAwait(false);
            if (body is null)
                return new WebResult { Failure = WebFailure.Data, ResponseCode = code, Error = $"reply larger than {maxBytes} bytes" };
            // a redirect that could not be followed is no answer either
            if (code >= 300)
                return new WebResult { Failure = WebFailure.Http, ResponseCode = code, Bytes = body, Error = $"HTTP/{response.Version} {code} {LogText.Printable(response.ReasonPhrase)}" };
            return Decoded(request, code, body, decode);
        }
    }

    /// <summary>What a good reply body decodes to, with its status.</summary>
    internal static WebResult Decoded(WebRequest request, long code, byte[] body, Func<WebRequest, byte[], WebResult> decode)
    {
        var decoded = decode(request, body);
        return new WebResult
        {
            Failure = decoded.Failure,
            ResponseCode = code,
            Error = decoded.Error,
            Bytes = decoded.Bytes ?? body,
            Texture = decoded.Texture,
            Bundle = decoded.Bundle,
            AudioClip = decoded.AudioClip,
        };
    }

    static HttpRequestMessage Get(Uri uri, HttpMethod method) => new(method, uri);
}
