/*
 * Holds one content build open on purpose and checks what other requests get in the meantime. The
 * build callback records its path in _started and then blocks on _finish; the test waits for that
 * record, sends further requests, and sets the event to let the held replies complete.
 */
using System.Collections.Concurrent;
using System.Net;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

/// <summary>Builds on request are bounded: one more than the limit is asked to come back, and nothing else waits.</summary>
public sealed class ContentBuildLimitTests : IAsyncLifetime
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), $"qvplay-buildlimit-{Guid.NewGuid():N}");
    private readonly ConcurrentQueue<string> _started = new();
    /// <summary>
    /// Once set it stays set, so the later build of two.piano.p passes without waiting.
    /// </summary>
    private readonly ManualResetEventSlim _finish = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_content, "QV", "MusicData", "Piano"));
        // The byte 9 marks a file that was there from the start; the callback writes 1.
        await File.WriteAllBytesAsync(Path.Combine(_content, "QV", "MusicData", "Piano", "built.piano.p"), [9]);
        Directory.CreateDirectory(Path.Combine(_content, "store"));
        File.Copy(Path.Combine(DemoServer.Content, "store", "catalogue.piano.json"), Path.Combine(_content, "store", "catalogue.piano.json"));
        _server = await DemoServer.StartAsync(o =>
        {
            o.ContentFolder = _content;
            o.MaxConcurrentBuilds = 1;
            o.BuildMissingContent = relative =>
            {
                _started.Enqueue(relative);
                // The bound keeps a test that never sets the event from blocking this thread for
                // good.
                _finish.Wait(TimeSpan.FromMinutes(2));
                File.WriteAllBytes(Path.Combine(_content, relative), [1]);
                return true;
            };
        });
    }

    public async Task DisposeAsync()
    {
        // Comes before the server is stopped, because a failed assertion may have left a build
        // waiting.
        _finish.Set();
        await _server.DisposeAsync();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public async Task A_build_beyond_the_limit_hears_503_with_Retry_After_while_built_files_and_forms_are_served()
    {
        var first = _server.Http.GetAsync("QV/MusicData/Piano/one.piano.p");
        while (_started.IsEmpty) await Task.Delay(10);
        // The same file as the build in progress: it must share that build, which the single entry
        // in _started confirms below.
        var sameFile = _server.Http.GetAsync("QV/MusicData/Piano/one.piano.p");

        using (var other = await _server.Http.GetAsync("QV/MusicData/Piano/two.piano.p"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, other.StatusCode);
            Assert.True(other.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }
        Assert.Equal(new byte[] { 9 }, await _server.Http.GetByteArrayAsync("QV/MusicData/Piano/built.piano.p"));
        Assert.Contains("Succesfully Music List!", await _server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB")));
        // Shows that the replies above came while the build was still held.
        Assert.False(first.IsCompleted);

        _finish.Set();
        using (var built = await first) Assert.Equal(HttpStatusCode.OK, built.StatusCode);
        using (var waited = await sameFile) Assert.Equal(HttpStatusCode.OK, waited.StatusCode);
        // Checked before the next request, which builds a second file and would add its path.
        Assert.Equal(["QV/MusicData/Piano/one.piano.p"], _started);
        Assert.Equal(new byte[] { 1 }, await _server.Http.GetByteArrayAsync("QV/MusicData/Piano/two.piano.p"));
    }
}
