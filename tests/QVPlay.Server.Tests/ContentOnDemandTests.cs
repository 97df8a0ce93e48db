/*
 * Starts a server on an empty content folder with a build callback that records each path it is
 * given and writes a three-byte file for those under QV/MusicData/. The tests send requests and
 * then read _asked, which shows whether the server turned to the callback; the reply alone cannot
 * tell that.
 */
using System.Collections.Concurrent;
using System.Net;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class ContentOnDemandTests : IAsyncLifetime
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), $"qvplay-ondemand-{Guid.NewGuid():N}");
    /// <summary>
    /// A concurrent queue, because the callback adds to it while serving requests and the test
    /// reads it.
    /// </summary>
    private readonly ConcurrentQueue<string> _asked = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_content);
        _server = await DemoServer.StartAsync(o =>
        {
            o.ContentFolder = _content;
            o.BuildMissingContent = relative =>
            {
                _asked.Enqueue(relative);
                // False means nothing was made, and the request is then expected to end in a 404.
                if (!relative.StartsWith("QV/MusicData/", StringComparison.Ordinal)) return false;
                var path = Path.Combine(_content, relative);
                // The content folder starts empty, so the parent folders have to be made first.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, [1, 2, 3]);
                return true;
            };
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public async Task A_missing_bundle_is_built_on_its_first_request_and_then_served_as_a_file()
    {
        Assert.Equal(new byte[] { 1, 2, 3 }, await _server.Http.GetByteArrayAsync("QV/MusicData/Piano/fresh.piano.p?v=1"));
        Assert.Equal(new byte[] { 1, 2, 3 }, await _server.Http.GetByteArrayAsync("QV/MusicData/Piano/fresh.piano.p?v=1"));
        // One entry after two requests: the second was answered from the file the first had built.
        Assert.Equal(new[] { "QV/MusicData/Piano/fresh.piano.p" }, _asked);
    }

    [Fact]
    public async Task A_name_spelt_in_another_case_than_the_builder_writes_is_not_built()
    {
        using (var upper = await _server.Http.GetAsync("QV/MusicData/Drum/Lesson/LE034.drum.p"))
            Assert.Equal(HttpStatusCode.NotFound, upper.StatusCode);
        // Has to come before the lower-case request, which does reach the callback and adds an
        // entry.
        Assert.Empty(_asked);
        Assert.Equal(new byte[] { 1, 2, 3 }, await _server.Http.GetByteArrayAsync("QV/MusicData/Drum/Lesson/le034.drum.p"));
    }

    [Theory]
    [InlineData("QV/Notice/none.png")]
    [InlineData("store/init.piano.json")]
    [InlineData("QV/MusicData/Piano/folder.piano.p/")]
    public async Task Paths_the_builder_does_not_make_stay_missing_and_private_ones_never_reach_it(string path)
    {
        using var reply = await _server.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.DoesNotContain("store/init.piano.json", _asked);
        Assert.DoesNotContain(_asked, asked => asked.EndsWith('/'));
        // A path that cannot be built is an everyday request, so it must not leave even a warning
        // in the log.
        Assert.DoesNotContain(_server.Logs, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }
}
