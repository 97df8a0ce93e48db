using System.Collections.Concurrent;
using System.Net;
using System.Text;
using QVPlay.Game.Tests.Songdata;

namespace QVPlay.Game.Tests.Net;

/// <summary>
/// A local HTTP listener that answers each path with a scripted status and body (404 for paths without a script),
/// and records every request. With <see cref="Hold"/> set, replies wait until it is released.
/// </summary>
sealed class ScriptedServer : IDisposable
{
    public sealed record Seen(string Path, string Body, bool Chunked);

    readonly HttpListener _listener = new();

    public ScriptedServer()
    {
        for (var attempt = 0; ; attempt++)
        {
            Port = SongServer.FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _ = Serve();
    }

    public int Port { get; }

    /// <summary>What <c>GM.url</c> holds for this listener.</summary>
    public string Host => $"127.0.0.1:{Port}/";

    public ConcurrentDictionary<string, (int Status, string Body)> Replies { get; } = new();
    public ConcurrentQueue<Seen> Requests { get; } = new();
    public TaskCompletionSource? Hold { get; set; }

    /// <summary>Answers <paramref name="path"/> with 200 and <paramref name="body"/>.</summary>
    public void Answer(string path, string body, int status = 200) => Replies[path] = (status, body);

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Reply(context);
        }
    }

    async Task Reply(HttpListenerContext context)
    {
        using var response = context.Response;
        try
        {
            var request = context.Request;
            using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var path = request.Url!.AbsolutePath.TrimStart('/');
            Requests.Enqueue(new Seen(path, body, request.Headers["Transfer-Encoding"]?.Contains("chunked") == true));
            if (Hold is { } hold) await hold.Task;
            var (status, text) = Replies.TryGetValue(path, out var scripted) ? scripted : (404, "not here");
            var bytes = Encoding.UTF8.GetBytes(text);
            response.StatusCode = status;
            // a fresh connection per request: a reused one the listener has just closed would fail a post
            response.KeepAlive = false;
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // the client went away
        }
    }

    /// <summary>The form fields of a recorded request, in order.</summary>
    public static List<KeyValuePair<string, string>> Fields(Seen seen) =>
        seen.Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(kv => KeyValuePair.Create(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : "")))
            .ToList();

    public void Dispose()
    {
        Hold?.TrySetResult();
        _listener.Close();
    }
}
