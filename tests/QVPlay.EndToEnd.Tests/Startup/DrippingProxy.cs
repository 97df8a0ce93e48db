using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>
/// A loopback HTTP proxy in front of the real server: requests pass through, except those whose path holds
/// <c>dripPath</c>, which are answered with a large declared body sent one byte a second until the client leaves.
/// </summary>
public sealed class DrippingProxy : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly HttpClient _http;
    readonly string _dripPath;

    public DrippingProxy(Uri server, string dripPath)
    {
        _http = new HttpClient { BaseAddress = server };
        _dripPath = dripPath;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string HostAndPort => $"127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public int Dripped;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _http.Dispose();
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (method, path, headers, body) = await ReadRequest(stream);
                if (path.Contains(_dripPath, StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref Dripped);
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Length: 1000000\r\n\r\n"u8.ToArray(), _stop.Token);
                    while (true)
                    {
                        await stream.WriteAsync(new byte[] { 0x50 }, _stop.Token);
                        await Task.Delay(1000, _stop.Token);
                    }
                }
                using var forward = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
                if (body.Length > 0)
                {
                    forward.Content = new ByteArrayContent(body);
                    if (headers.TryGetValue("Content-Type", out var type)) forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
                }
                using var reply = await _http.SendAsync(forward, _stop.Token);
                var bytes = await reply.Content.ReadAsByteArrayAsync(_stop.Token);
                var head = new StringBuilder($"HTTP/1.1 {(int)reply.StatusCode} {reply.ReasonPhrase}\r\nConnection: close\r\nContent-Length: {bytes.Length}\r\n");
                if (reply.Content.Headers.ContentType is { } contentType) head.Append($"Content-Type: {contentType}\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or HttpRequestException or SocketException) { }
        }
    }

    static async Task<(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^1] != '\n' || head[^2] != '\r' || head[^3] != '\n' || head[^4] != '\r')
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("request cut short");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Contains(':')))
            headers[line[..line.IndexOf(':')].Trim()] = line[(line.IndexOf(':') + 1)..].Trim();
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body);
        return (first[0], first[1], headers, body);
    }
}
