/*
 * Fetches static content from a demo server over HTTP and checks bodies, status codes and caching
 * headers. xUnit makes a new instance for each test case, so each one gets its own server from
 * InitializeAsync and stops it in DisposeAsync.
 */
using System.Net;
using System.Net.Http.Headers;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class ContentFileTests : IAsyncLifetime
{
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await DemoServer.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Store_address_file_is_served_as_plain_text()
    {
        var text = await _server.Http.GetStringAsync("QV/Notice/Piano/QVPVerUpdateUrl.txt");
        Assert.Equal("http://127.0.0.1/download", text.Split('\n')[2]);
        Assert.StartsWith("market://", await _server.Http.GetStringAsync("QV/Notice/Drum/QVDVerUpdateUrl.txt"));
    }

    [Fact]
    public async Task Bundle_answers_range_requests_and_is_cached_long_only_with_its_version()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "QV/MusicData/Piano/song01.piano.p?v=2");
        // Both ends of a range are included, so 256 to 259 asks for four bytes.
        request.Headers.Range = new RangeHeaderValue(256, 259);
        using var partial = await _server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, await partial.Content.ReadAsByteArrayAsync());
        Assert.Contains("immutable", partial.Headers.CacheControl!.ToString());
        Assert.Equal(TimeSpan.FromDays(365), partial.Headers.CacheControl.MaxAge);

        // The same file without the v parameter: the client must ask again before reusing its
        // copy, and the ETag is what it can ask with.
        using var plain = await _server.Http.GetAsync("QV/MusicData/Piano/song01.piano.p");
        Assert.Equal(1024, (await plain.Content.ReadAsByteArrayAsync()).Length);
        Assert.True(plain.Headers.CacheControl!.NoCache);
        Assert.NotNull(plain.Headers.ETag);
    }

    /// <summary>
    /// The seed table is requested directly, through dot segments and through percent-encoded ones;
    /// the last path lies in a served folder but names no file.
    /// </summary>
    [Theory]
    [InlineData("store/init.piano.json")]
    [InlineData("QV/MusicData/../../store/init.piano.json")]
    [InlineData("QV/MusicData/%2e%2e/%2e%2e/store/init.piano.json")]
    [InlineData("QV/MusicData/Piano/missing.piano.p")]
    public async Task Seed_tables_and_missing_files_are_not_found(string path)
    {
        using var response = await _server.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
