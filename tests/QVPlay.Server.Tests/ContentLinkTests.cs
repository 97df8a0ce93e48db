/*
 * Builds a temporary tree with a content folder and a sibling folder outside it, fills the content
 * folder with symbolic links of several shapes, and requests them over HTTP. The tree is complete
 * before the server starts on it, and each theory case gets its own. One theory expects the
 * target's bytes, the other a 404 with no error logged.
 */
using System.Net;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

/// <summary>Symbolic links in a real content folder: served as the file they lead to, never outside the folder.</summary>
public sealed class ContentLinkTests : IAsyncLifetime
{
    /// <summary>
    /// Far longer than the path text a link holds, so a length taken from the link instead of its
    /// target would show.
    /// </summary>
    private const int BundleLength = 300_000;
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"qvplay-links-{Guid.NewGuid():N}");
    /// <summary>
    /// The cast keeps the low eight bits: i = 37 gives 259, stored as 3.
    /// </summary>
    private readonly byte[] _bundle = Enumerable.Range(0, BundleLength).Select(i => (byte)(i * 7)).ToArray();
    private LoopbackServer _server = null!;

    private string Content => Path.Combine(_root, "content");
    private string Piano => Path.Combine(Content, "QV", "MusicData", "Piano");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Piano);
        Directory.CreateDirectory(Path.Combine(Content, "QV", "Notice"));
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
        await File.WriteAllBytesAsync(Path.Combine(Piano, "real.piano.p"), _bundle);
        await File.WriteAllTextAsync(Path.Combine(_root, "outside", "secret.txt"), "not for the game");
        // A relative target is resolved from the folder the link is in, not from the working
        // directory.
        File.CreateSymbolicLink(Path.Combine(Piano, "relative.piano.p"), "real.piano.p");
        File.CreateSymbolicLink(Path.Combine(Piano, "absolute.piano.p"), Path.Combine(Piano, "real.piano.p"));
        // Two hops: this link leads to another link, which leads to the real file.
        File.CreateSymbolicLink(Path.Combine(Piano, "chain.piano.p"), "relative.piano.p");
        Directory.CreateSymbolicLink(Path.Combine(Content, "QV", "MusicData", "Alias"), "Piano");
        File.CreateSymbolicLink(Path.Combine(Piano, "secret.piano.p"), Path.Combine(_root, "outside", "secret.txt"));
        // Four steps up from Piano pass MusicData, QV and content and arrive at _root, where the
        // outside folder is.
        File.CreateSymbolicLink(Path.Combine(Piano, "dotdot.piano.p"), "../../../../outside/secret.txt");
        // Here a folder is the link, so the requested path leaves the content folder midway and
        // its last part is an ordinary file.
        Directory.CreateSymbolicLink(Path.Combine(Content, "QV", "Notice", "etc"), "/etc");
        Directory.CreateSymbolicLink(Path.Combine(Content, "QV", "Notice", "out"), Path.Combine(_root, "outside"));
        // The link names itself, so following it never arrives at a file.
        File.CreateSymbolicLink(Path.Combine(Piano, "loop.piano.p"), "loop.piano.p");
        _server = await DemoServer.StartAsync(o => o.ContentFolder = Content);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // Deleting recursively removes the links themselves and does not follow them, so /etc is
        // left alone.
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("QV/MusicData/Piano/relative.piano.p?v=3")]
    [InlineData("QV/MusicData/Piano/absolute.piano.p?v=3")]
    [InlineData("QV/MusicData/Piano/chain.piano.p")]
    [InlineData("QV/MusicData/Alias/real.piano.p?v=3")]
    public async Task Link_inside_the_folder_is_served_with_the_targets_bytes_and_length(string path)
    {
        using var response = await _server.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(BundleLength, response.Content.Headers.ContentLength);
        Assert.Equal(_bundle, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("QV/MusicData/Piano/secret.piano.p")]
    [InlineData("QV/MusicData/Piano/dotdot.piano.p")]
    [InlineData("QV/Notice/etc/passwd")]
    [InlineData("QV/Notice/out/secret.txt")]
    [InlineData("QV/MusicData/Piano/loop.piano.p")]
    [InlineData("QV/MusicData/Piano/real.piano.p/")]
    [InlineData("QV/MusicData/Piano/")]
    public async Task Link_leaving_the_folder_a_loop_or_a_file_as_a_folder_is_not_found(string path)
    {
        using var response = await _server.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // The 404 has to be a normal answer, not the result of a failure that was logged.
        Assert.DoesNotContain(_server.Logs, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
