/*
 * Checks how WebClient answers URLs that point at local files. Each test puts files under the base
 * class's _dir, turns the path into a URL with FileUrl.FromPath and blocks in Wait until the
 * request is done. The outcome is read from the same flags and codes an HTTP reply has: 200 for a
 * file that was read, 404 for a missing one, and 0 when the request is refused as a network error.
 */
using System.Text;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Tests.Bundles;
using QVPlay.Engine.Web;

namespace QVPlay.Engine.Tests.Web;

public sealed class FileUrlRequestTests : WebTestBase
{
    /// <summary>
    /// Creates the parent folders first, so names such as "p/1.png" work, and returns the full path
    /// for FileUrl.FromPath. An existing file of that name is overwritten.
    /// </summary>
    string Write(string name, byte[] bytes)
    {
        var path = _dir.File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData("plain.txt")]
    [InlineData("a b #1 %20 한/x.txt")]
    public void A_file_url_of_any_path_reads_the_file_as_text_without_its_byte_order_mark(string name)
    {
        // The second name holds a space, '#', a literal "%20" and a Korean letter. Left unescaped
        // in a URL, '#' would start a fragment and "%20" would turn into a space, so the wrong
        // file would be looked for.
        var path = Write(name, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("1.5|가사\n")]);
        using var client = new WebClient(_log);

        var r = Wait(client.GetText(FileUrl.FromPath(path)));

        Assert.False(r.IsNetworkError || r.IsHttpError || r.IsDataError, r.Error);
        Assert.Equal("1.5|가사\n", r.Text);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(1f, r.Progress);
    }

    [Fact]
    public void Textures_decode_and_an_undecodable_file_is_a_data_error_like_a_reply()
    {
        var good = Write("p/1.png", TestImages.Gradient(12, 4));
        var bad = Write("p/2.png", Encoding.UTF8.GetBytes("not an image"));
        using var client = new WebClient(_log);

        var texture = Wait(client.GetTexture(FileUrl.FromPath(good)));
        var broken = Wait(client.GetTexture(FileUrl.FromPath(bad)));
        // The same bad bytes go through the audio path, to show that its decoding failure is
        // reported in the same way.
        var audio = Wait(client.GetAudioClip(FileUrl.FromPath(bad)));

        Assert.Equal((12, 4), (texture.Texture!.Width, texture.Texture.Height));
        Assert.True(broken.IsDataError);
        Assert.Null(broken.Texture);
        Assert.True(audio.IsDataError);
        Assert.Null(audio.AudioClip);
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_a_404_and_another_machine_or_a_post_is_a_network_error()
    {
        Directory.CreateDirectory(_dir.File("folder"));
        using var client = new WebClient(_log);

        var missing = Wait(client.GetText(FileUrl.FromPath(_dir.File("none.txt"))));
        var folder = Wait(client.GetTexture(FileUrl.FromPath(_dir.File("folder"))));
        // The host part makes this a file on another machine. It is refused without a status,
        // hence the code 0 below, unlike the 404 of a missing local file.
        var remote = Wait(client.GetText("file://server.example/share/x.txt"));
        // The file exists, so the error can only come from posting to it.
        var post = Wait(client.PostForm(FileUrl.FromPath(Write("f.txt", [1])), [new("a", "b")]));

        foreach (var r in new[] { missing, folder })
        {
            Assert.True(r.IsHttpError);
            Assert.False(r.IsNetworkError || r.IsDataError);
            Assert.Equal(404, r.ResponseCode);
            Assert.Contains("file not found", r.Error);
        }
        foreach (var r in new[] { remote, post })
        {
            Assert.True(r.IsNetworkError);
            Assert.Equal(0, r.ResponseCode);
        }
    }

    [Fact]
    public void A_file_larger_than_the_reply_bound_is_refused_as_a_data_error()
    {
        var path = Write("big.bin", new byte[5000]);
        // The file's 5000 bytes are over this bound of 4096, so the request fails although the
        // file itself is readable.
        using var client = new WebClient(_log, options: new WebClientOptions { MaxTextBytes = 4096 });

        var r = Wait(client.GetText(FileUrl.FromPath(path)));

        Assert.True(r.IsDataError);
        Assert.Contains("larger", r.Error);
    }

    [Fact]
    public void A_named_pipe_nobody_writes_ends_at_the_request_deadline()
    {
        // Windows has no mkfifo command, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var pipe = _dir.File("Song01_n.txt");
        // The wait makes sure the pipe exists before the request opens it; otherwise the result
        // could be a 404.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
        // These 300 ms are the "0.3 s" expected in the error text. Opening a pipe for reading
        // blocks until a writer appears, so only the deadline can end the request.
        using var client = new WebClient(_log, options: new WebClientOptions { RequestDeadline = TimeSpan.FromMilliseconds(300) });

        var r = Wait(client.GetText(FileUrl.FromPath(pipe)));

        Assert.True(r.IsNetworkError);
        Assert.Contains("not done within 0.3 s", r.Error);
        // lets the open still waiting on the pipe finish
        using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
    }

    [Fact]
    public void A_bundle_file_is_read_and_checked_but_never_copied_into_the_cache()
    {
        var path = Write("song.piano.p", new BundleWriter().AddText("Song01_n.txt", "chart").ToArray());
        var junk = Write("junk.piano.p", Encoding.UTF8.GetBytes("not a bundle"));
        var cache = new BundleCache(_dir.File("cache"), _log);
        using var client = new WebClient(_log, cache);
        var url = FileUrl.FromPath(path);

        var r = Wait(client.GetBundle(url, 3));
        var bad = Wait(client.GetBundle(FileUrl.FromPath(junk), 3));

        Assert.Equal("chart", r.Bundle!.LoadText("Song01_n.txt"));
        Assert.False(r.FromCache);
        Assert.False(cache.Contains(url, 3));
        // Contains asks about one URL and version only; the empty folder shows that nothing was
        // stored under another key either.
        Assert.Empty(Directory.GetFiles(cache.Folder));
        Assert.True(bad.IsDataError);
        Assert.Null(bad.Bundle);
    }

    [Fact]
    public void A_bare_path_is_not_taken_for_a_file_url()
    {
        // The file exists, so the failure comes from the missing "file:" scheme and not from a
        // missing file.
        var path = Write("bare.txt", [65]);
        using var client = new WebClient(_log);

        var r = Wait(client.GetText(path));

        Assert.True(r.IsNetworkError);
        Assert.Contains("invalid URL", r.Error);
    }
}
