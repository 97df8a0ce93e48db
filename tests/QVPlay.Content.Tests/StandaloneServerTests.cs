/*
 * Runs the server as a separate dotnet process and talks to it over HTTP on a loopback port. xUnit
 * creates an instance for each test, so InitializeAsync gives every test its own process, port and
 * data folder, while the content folder comes from the collection's fixture. Both output streams
 * of the process feed one queue, which start-up polls for readiness and the build test searches
 * for build messages. DisposeAsync ends the process before it removes the data folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using QVPlay.Content.Build;
using QVPlay.Content.Notices;
using QVPlay.Engine;

namespace QVPlay.Content.Tests;

/// <summary>The operator's server (<c>QVPlay.Server serve</c>, its own process) over a folder the builder made.</summary>
[Collection(BuiltContentCollection.Name)]
public sealed class StandaloneServerTests(BuiltContent content) : IAsyncLifetime
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "qvserve-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the process's output handlers on other threads while the tests enumerate it; a
    /// ConcurrentQueue enumerates a snapshot, so lines may arrive meanwhile.
    /// </summary>
    readonly ConcurrentQueue<string> _output = new();
    Process _server = null!;
    HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        int port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "QVPlay.Server.dll"), "serve", "--content", content.Dir, "--data", _data, "--urls", $"http://127.0.0.1:{port}" })
            start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        // The handlers are attached before reading begins so that no line is lost. Both streams
        // are drained, since a full pipe would block the server; null Data marks the end of a
        // stream.
        _server.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _server.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        _http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromMinutes(2) };
        var clock = Stopwatch.StartNew();
        // Requests sent before this line appears could be refused. A process that exits, or 60
        // seconds without the line, fails the test with the output so far.
        while (!_output.Any(l => l.Contains("listening on", StringComparison.Ordinal)))
        {
            Assert.False(_server.HasExited, "the server stopped: " + string.Join("\n", _output));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the server did not start: " + string.Join("\n", _output));
            await Task.Delay(50);
        }
    }

    public Task DisposeAsync()
    {
        _http.Dispose();
        if (!_server.HasExited) _server.Kill(entireProcessTree: true);
        // Kill does not wait for the process to end, and files it still holds open could stop the
        // folder's deletion.
        _server.WaitForExit();
        _server.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a port, known only after Start; the listener then stops so
        // the server can bind that number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public async Task Builds_a_book_and_a_lesson_on_their_first_request_once_for_concurrent_requests()
    {
        Assert.Contains(_output, l => l.Contains("built on their first request", StringComparison.Ordinal));
        string book = ContentPaths.BookBundle(false, "drumclass4"), lesson = ContentPaths.LessonBundle(true, "LK002");
        // WhenAll keeps the order of its tasks: entries 0 to 2 are the lesson, entry 3 is the
        // book.
        var first = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => _http.GetByteArrayAsync(lesson + "?v=1")).Append(_http.GetByteArrayAsync(book + "?v=1")));
        Assert.All(first.Take(3), bytes => Assert.Equal(first[0], bytes));
        // Three overlapping requests for the lesson must leave just one build line.
        Assert.Single(_output, l => l.Contains("building lesson LK002", StringComparison.Ordinal));
        Assert.Single(_output, l => l.Contains("building book drumclass4", StringComparison.Ordinal));

        var lessonBundle = Bundles.Open(content.PathOf(lesson));
        Assert.NotNull(lessonBundle.LoadText("LK002_n.txt"));
        Assert.NotNull(Bundles.Open(content.PathOf(book)).KindOf("D9367.ogg"));
        using var again = await _http.GetAsync(lesson + "?v=1");
        Assert.Equal(first[0], await again.Content.ReadAsByteArrayAsync());
        Assert.Contains("immutable", again.Headers.CacheControl!.ToString());
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync("QV/MusicData/Piano/Study/tamarind99.piano.p")).StatusCode);
    }

    [Fact]
    public void The_client_reads_the_desktop_download_page_from_line_two_of_the_store_address_file()
    {
        using var client = new QVPlay.Engine.Web.WebClient(new Log { Sink = null });
        foreach (bool piano in new[] { true, false })
        {
            var request = client.GetText(_http.BaseAddress + Game.Startup.UpdateUrl.FilePath(piano));
            SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30));
            Assert.Equal("", request.Error);
            Assert.Equal(NoticeBuilder.StoreUrls(piano), request.Text.Split('\n')[..3]);
            // the game's own reading: line 0 on Android, line 1 on iOS, line 2 here
            Assert.Equal($"https://qvplay.example/download/{(piano ? "piano" : "drum")}", Game.Startup.UpdateUrl.Pick(request.Text));
        }
    }
}
