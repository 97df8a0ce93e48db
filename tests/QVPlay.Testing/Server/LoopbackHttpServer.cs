/*
 * Answers HTTP requests on a loopback port from a handler the test supplies, with control over how
 * the reply travels: chunked, paused, dripped or with a false length. The constructor starts
 * listening and the accept loop hands each connection to Serve, which parses one request, records
 * it in Requests, calls the handler and writes the reply before closing. Connections are served
 * side by side, so the handler can be running on several threads at once.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QVPlay.Testing.Server;

public sealed record HttpRequestData(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What to answer. <see cref="PauseAfter"/> bytes are sent, then the reply waits for <see cref="Resume"/>.</summary>
public sealed class HttpReply
{
    public int Status = 200;
    public string Reason = "OK";
    public byte[] Body = [];
    public bool Chunked;
    /// <summary>
    /// A negative value means no split: the whole body goes out before Resume is awaited. Zero
    /// sends only the head first. It must not exceed the body's length, or slicing the body throws.
    /// </summary>
    public int PauseAfter = -1;
    public Task Resume = Task.CompletedTask;

    /// <summary>After the pause, the rest of the body goes out one byte per this delay (a server that drips).</summary>
    public TimeSpan Drip = TimeSpan.Zero;

    /// <summary>The Content-Length sent, when it is to differ from the body's.</summary>
    public long? DeclaredLength;

    /// <summary>Extra header lines, such as "Location: /next".</summary>
    public string[] Headers = [];

    public static HttpReply Redirect(int status, string location) =>
        new() { Status = status, Reason = "Redirect", Headers = [$"Location: {location}"] };

    public static HttpReply Text(string text, int status = 200, string reason = "OK") =>
        new() { Status = status, Reason = reason, Body = Encoding.UTF8.GetBytes(text) };
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 and a free port, one request per connection.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port; Url reads the chosen one back from the listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Func<HttpRequestData, HttpReply> _handler;

    public LoopbackHttpServer(Func<HttpRequestData, HttpReply> handler)
    {
        _handler = handler;
        // Listening begins before the constructor returns, so Url is usable at once and early
        // connections wait in the backlog.
        _listener.Start();
        _ = AcceptLoop();
    }

    public ConcurrentQueue<HttpRequestData> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>A URL on a port nobody listens on.</summary>
    public static string ClosedPortUrl()
    {
        // Binding to port 0 finds a free port, and stopping the listener releases it again, so a
        // connection to it should be refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/x";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a reply held at its pause does not keep other connections from being
            // accepted.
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
                var request = await ReadRequest(stream);
                // Queued before the handler runs, so a client that has its reply can count on
                // finding its request here.
                Requests.Enqueue(request);
                await WriteReply(stream, _handler(request));
            }
            catch (Exception) when (_stop.IsCancellationRequested) { }
            catch (IOException) { }
        }
    }

    static async Task<HttpRequestData> ReadRequest(NetworkStream stream)
    {
        var reader = new ByteReader(stream);
        var requestLine = (await reader.Line()).Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (var line = await reader.Line(); line.Length > 0; line = await reader.Line())
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        byte[] body;
        if (headers.TryGetValue("Transfer-Encoding", out var te) && te.Contains("chunked", StringComparison.OrdinalIgnoreCase))
        {
            var all = new MemoryStream();
            // Chunk sizes are hexadecimal and may carry an extension after a semicolon: "1a;x=y"
            // gives 26 bytes. Size zero ends the body.
            for (var size = Convert.ToInt32((await reader.Line()).Split(';')[0], 16); size > 0; size = Convert.ToInt32((await reader.Line()).Split(';')[0], 16))
            {
                all.Write(await reader.Bytes(size));
                // Consumes the line break that follows the chunk's data, so the next read starts
                // at a size line.
                await reader.Line();
            }
            await reader.Line();
            body = all.ToArray();
        }
        else
        {
            body = headers.TryGetValue("Content-Length", out var len) ? await reader.Bytes(int.Parse(len)) : [];
        }
        return new HttpRequestData(requestLine[0], requestLine[1], headers, body);
    }

    static async Task WriteReply(NetworkStream stream, HttpReply reply)
    {
        var head = new StringBuilder($"HTTP/1.1 {reply.Status} {reply.Reason}\r\nConnection: close\r\n");
        head.Append(reply.Chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {reply.DeclaredLength ?? reply.Body.Length}\r\n");
        foreach (var h in reply.Headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head.ToString()));
        // With a body of 10 bytes and PauseAfter 4, bytes 0 to 3 go out, Resume is awaited, then
        // the other 6 follow. With -1 the split is 10 and the second part is empty.
        var split = reply.PauseAfter >= 0 ? reply.PauseAfter : reply.Body.Length;
        await WritePart(stream, reply.Body.AsMemory(0, split), reply.Chunked);
        await stream.FlushAsync();
        await reply.Resume;
        if (reply.Drip > TimeSpan.Zero)
        {
            for (var i = split; i < reply.Body.Length; i++)
            {
                await Task.Delay(reply.Drip);
                await WritePart(stream, reply.Body.AsMemory(i, 1), reply.Chunked);
                await stream.FlushAsync();
            }
        }
        else await WritePart(stream, reply.Body.AsMemory(split), reply.Chunked);
        if (reply.Chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        await stream.FlushAsync();
    }

    static async Task WritePart(NetworkStream stream, ReadOnlyMemory<byte> part, bool chunked)
    {
        // An empty chunk would be written as size 0, which tells the client that the body has
        // ended.
        if (part.Length == 0) return;
        if (chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{part.Length:x}\r\n"));
        await stream.WriteAsync(part);
        if (chunked) await stream.WriteAsync("\r\n"u8.ToArray());
    }

    /// <summary>Reads lines and byte runs from a stream without reading past what is asked.</summary>
    sealed class ByteReader(Stream stream)
    {
        readonly byte[] _one = new byte[1];

        public async Task<string> Line()
        {
            var bytes = new List<byte>();
            while (true)
            {
                // Reading single bytes leaves the body in the stream for Bytes. A closed
                // connection becomes an IOException, which Serve takes as the end of that
                // connection.
                if (await stream.ReadAsync(_one) == 0) throw new IOException("connection closed");
                if (_one[0] == '\n') break;
                if (_one[0] != '\r') bytes.Add(_one[0]);
            }
            return Encoding.ASCII.GetString(bytes.ToArray());
        }

        public async Task<byte[]> Bytes(int count)
        {
            var data = new byte[count];
            await stream.ReadExactlyAsync(data);
            return data;
        }
    }
}
