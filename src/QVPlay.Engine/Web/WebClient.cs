using System.Net;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Web;

/// <summary>
/// Makes <see cref="WebRequest"/>s over one HttpClient (keep one per host). Requests start at once and
/// run off the main thread; nothing here throws for a bad reply or a bad URL, the request reports it.
/// The GETs also take "file://" URLs of local files, with the same result flags (a missing file is a 404).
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
        };
        _http = new HttpClient(handler) { Timeout = _options.Timeout };
    }

    public BundleCache? Cache { get; }

    /// <summary>Posts the fields, in the given order, as an application/x-www-form-urlencoded UTF-8 body.</summary>
    /// <param name="chunked">Send the body with chunked transfer encoding instead of a Content-Length.</param>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, bool chunked = false) =>
        FileUrl.IsFileUrl(url) ? Failed(url, WebResult.Network($"a form cannot be posted to '{url}'")) : Start(url, uri =>
        {
            var m = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(fields) };
            if (chunked) m.Headers.TransferEncodingChunked = true;
            return m;
        }, ReplyDecoder.None);

    public WebRequest GetText(string url) => Start(url, Get, ReplyDecoder.None);

    /// <summary>A PNG or JPEG as a <see cref="Drawing.Texture"/>; an undecodable image is a data error.</summary>
    public WebRequest GetTexture(string url) =>
        Start(url, Get, (request, bytes) => ReplyDecoder.Texture(bytes, request.Url, _options.Bundles.Images));

    /// <summary>An Ogg Vorbis file as an <see cref="Audio.AudioClip"/>; an undecodable file is a data error.</summary>
    public WebRequest GetAudioClip(string url) =>
        Start(url, Get, (request, bytes) => AudioClip.FromOgg(bytes, request.Url, _log) is { } clip
            ? new WebResult { Bytes = bytes, AudioClip = clip }
            : ReplyDecoder.DataError(bytes, "audio clip could not be decoded"));

    /// <summary>
    /// A bundle: served from the cache when (URL, version) is there, otherwise downloaded, checked and
    /// stored. A damaged cached copy is dropped and downloaded again. A file URL is read and checked, never cached.
    /// </summary>
    public WebRequest GetBundle(string url, uint version)
    {
        var request = new WebRequest(url, _closing.Token);
        _ = Task.Run(() => BundleFetch.RunAsync(this, request, version));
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

    internal WebRequest Start(string url, Func<Uri, HttpRequestMessage> make, Func<WebRequest, byte[], WebResult> decode)
    {
        var request = new WebRequest(url, _closing.Token);
        _ = Task.Run(() => RunAsync(request, make, decode));
        return request;
    }

    /// <summary>Sends, reads the body within the size bound and decodes it; always completes the request.</summary>
    internal async Task RunAsync(WebRequest request, Func<Uri, HttpRequestMessage> make, Func<WebRequest, byte[], WebResult> decode)
    {
        WebResult result;
        try
        {
            result = await FetchAsync(request, make, decode).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (request.IsAborted)
        {
            result = WebResult.Network("Request aborted");
        }
        catch (OperationCanceledException)
        {
            result = WebResult.Network("Request timeout");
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

    async Task<WebResult> FetchAsync(WebRequest request, Func<Uri, HttpRequestMessage> make, Func<WebRequest, byte[], WebResult> decode)
    {
        if (FileUrl.IsFileUrl(request.Url))
            return await LocalFile.FetchAsync(request, new Uri(request.Url), _options.MaxResponseBytes, decode).ConfigureAwait(false);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResult.Network($"invalid URL '{request.Url}'");
        using var message = make(uri);
        using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, request.Token).ConfigureAwait(false);
        var code = (int)response.StatusCode;
        var body = await BodyReader.ReadAsync(response.Content, request, _options.MaxResponseBytes).ConfigureAwait(false);
        if (body is null)
            return new WebResult { Failure = WebFailure.Data, ResponseCode = code, Error = $"reply larger than {_options.MaxResponseBytes} bytes" };
        if (code >= 400)
            return new WebResult { Failure = WebFailure.Http, ResponseCode = code, Bytes = body, Error = $"HTTP/{response.Version} {code} {response.ReasonPhrase}" };
        return Decoded(request, code, body, decode);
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

    static HttpRequestMessage Get(Uri uri) => new(HttpMethod.Get, uri);
}
