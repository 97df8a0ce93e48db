using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace QVPlay.Game.Tests.Songdata;

/// <summary>
/// A real HTTP server on 127.0.0.1 serving files by path (404 for anything else). With <see cref="Hold"/> set, each
/// reply sends half its body and waits for the hold to be released.
/// </summary>
sealed class SongServer : IDisposable
{
    readonly HttpListener _listener;

    public SongServer()
    {
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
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
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();
    public ConcurrentQueue<string> Requests { get; } = new();
    public TaskCompletionSource? Hold { get; set; }

    /// <summary>What <c>GM.url</c> holds for this server: host, port and "/".</summary>
    public string Host => $"127.0.0.1:{Port}/";

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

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
        var path = context.Request.Url!.AbsolutePath;
        Requests.Enqueue(path);
        using var response = context.Response;
        // the listener's keep-alive can close a connection the client is about to reuse ("response ended prematurely")
        response.KeepAlive = false;
        try
        {
            if (!Files.TryGetValue(path, out var body))
            {
                response.StatusCode = 404;
                return;
            }
            response.ContentLength64 = body.Length;
            var half = Hold is null ? body.Length : body.Length / 2;
            await response.OutputStream.WriteAsync(body.AsMemory(0, half));
            await response.OutputStream.FlushAsync();
            if (Hold is { } hold) await hold.Task;
            await response.OutputStream.WriteAsync(body.AsMemory(half));
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the client went away
        }
    }

    public void Dispose()
    {
        Hold?.TrySetResult();
        _listener.Close();
    }
}
