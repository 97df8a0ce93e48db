/*
 * Drives WebClient against a loopback HTTP server and pins how each kind of request ends: success,
 * network error, HTTP error or data error. Each test gives the server a reply function, starts a
 * request, blocks in the inherited Wait until it is done, then reads the result and sometimes what
 * the server recorded. Tests that must look at a request midway hold back part of the reply with a
 * TaskCompletionSource. The bundle tests also share a BundleCache with the client, so they can
 * check or plant cached copies directly.
 */
using System.Text;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Tests.Bundles;
using QVPlay.Engine.Web;
using QVPlay.Testing.Server;

namespace QVPlay.Engine.Tests.Web;

public sealed class WebClientTests : WebTestBase
{
    /// <summary>
    /// Runs once with a declared length and once chunked; the body must be the same in both, and
    /// only the framing headers differ.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_form_post_sends_utf8_fields_in_the_given_order(bool chunked)
    {
        using var server = new LoopbackHttpServer(_ => HttpReply.Text("ok"));
        using var client = new WebClient(_log);
        // The names are out of alphabetical order on purpose, so a client that sorted its fields
        // would fail the body check.
        KeyValuePair<string, string>[] fields = [new("zeta", "1"), new("name", "한 x"), new("alpha", "a&b=c")];

        var r = Wait(client.PostForm(server.Url("/QV/login.php"), fields, chunked));

        Assert.Equal("ok", r.Text);
        Assert.Equal(200, r.ResponseCode);
        Assert.False(r.IsNetworkError || r.IsHttpError || r.IsDataError);
        Assert.True(server.Requests.TryDequeue(out var req));
        Assert.Equal("POST", req.Method);
        Assert.Equal("/QV/login.php", req.Path);
        // A space becomes +, 한 becomes its three UTF-8 bytes ED 95 9C, and the & and = inside a
        // value become %26 and %3D so that they cannot be read as separators.
        Assert.Equal("zeta=1&name=%ED%95%9C+x&alpha=a%26b%3Dc", req.BodyText);
        Assert.StartsWith("application/x-www-form-urlencoded", req.Headers["Content-Type"]);
        // The two headers exclude each other: a chunked post has Transfer-Encoding and no
        // Content-Length, a plain one the reverse.
        Assert.Equal(chunked, req.Headers.ContainsKey("Transfer-Encoding"));
        Assert.Equal(!chunked, req.Headers.ContainsKey("Content-Length"));
    }

    [Fact]
    public void A_text_get_returns_the_body_without_its_byte_order_mark()
    {
        // The reply begins with the three-byte UTF-8 mark, which would otherwise show up as an
        // invisible first character and break the comparison of r.Text.
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("줄 1\nline 2")] });
        using var client = new WebClient(_log);

        var r = Wait(client.GetText(server.Url("/QV/QVPVerUpdateUrl.txt")));

        Assert.Equal("줄 1\nline 2", r.Text);
        Assert.Equal(1f, r.Progress);
        Assert.Equal("", r.Error);
    }

    [Fact]
    public void A_texture_get_decodes_png_and_reports_an_undecodable_body_as_a_data_error()
    {
        var png = TestImages.Gradient(6, 3);
        // The second reply is a plain 200 with HTML in it, so the failure can come only from
        // decoding, not from the status.
        using var server = new LoopbackHttpServer(req => req.Path == "/cover.png" ? new HttpReply { Body = png } : HttpReply.Text("<html>not an image</html>"));
        using var client = new WebClient(_log);

        var good = Wait(client.GetTexture(server.Url("/cover.png")));
        var bad = Wait(client.GetTexture(server.Url("/other.png")));

        Assert.Equal((6, 3), (good.Texture!.Width, good.Texture.Height));
        Assert.Equal((50, 20, 200, 255), TestImages.Pixel(good.Texture, 5, 2));
        Assert.True(bad.IsDataError);
        // The three error flags are kept apart: the transfer worked, so a body that will not
        // decode sets IsDataError alone.
        Assert.False(bad.IsNetworkError || bad.IsHttpError);
        Assert.Null(bad.Texture);
        Assert.Contains("texture", bad.Error);
    }

    [Fact]
    public void An_audio_clip_that_cannot_be_decoded_is_a_data_error_that_keeps_the_bytes()
    {
        using var server = new LoopbackHttpServer(_ => HttpReply.Text("not ogg"));
        using var client = new WebClient(_log);

        var r = Wait(client.GetAudioClip(server.Url("/QV/PreListening/1.ogg")));

        Assert.True(r.IsDataError);
        Assert.Null(r.AudioClip);
        // Text still reads the received bytes after decoding has failed, which lets a caller see
        // what the server really sent.
        Assert.Equal("not ogg", r.Text);
    }

    [Fact]
    public void A_bundle_is_served_from_the_cache_for_the_same_version_and_downloaded_again_for_a_new_one()
    {
        var bundle = new BundleWriter().AddText("chart", "notes").ToArray();
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = bundle });
        var cache = new BundleCache(_dir.File("cache"), _log);
        using var client = new WebClient(_log, cache);
        var url = server.Url("/QV/MusicData/Piano/0001.p");

        var first = Wait(client.GetBundle(url, 3));
        var again = Wait(client.GetBundle(url, 3));
        // This count has to be taken before version 4 is asked for: one recorded request after two
        // calls proves that the second call never reached the server.
        Assert.Single(server.Requests);
        var newer = Wait(client.GetBundle(url, 4));

        Assert.Equal("notes", first.Bundle!.LoadText("chart"));
        Assert.False(first.FromCache);
        Assert.True(again.FromCache);
        Assert.Equal("notes", again.Bundle!.LoadText("chart"));
        Assert.False(newer.FromCache);
        Assert.Equal(2, server.Requests.Count);
        // Storing version 4 displaces version 3 of the same address, so the cache keeps one
        // version per address here.
        Assert.True(cache.Contains(url, 4));
        Assert.False(cache.Contains(url, 3));
    }

    [Fact]
    public void A_damaged_bundle_is_a_data_error_and_is_not_cached_and_a_damaged_cached_copy_is_fetched_again()
    {
        var good = new BundleWriter().AddText("t", "x").ToArray();
        // The reply function may run on another thread than the test, so the flag is read and
        // written through Volatile.
        var serveGood = false;
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = Volatile.Read(ref serveGood) ? good : Encoding.UTF8.GetBytes("404 page") });
        var cache = new BundleCache(_dir.Path, _log);
        using var client = new WebClient(_log, cache);
        var url = server.Url("/b.p");

        var bad = Wait(client.GetBundle(url, 1));
        Assert.True(bad.IsDataError);
        Assert.Null(bad.Bundle);
        // A bad body must not be stored, or the next request for this version would find it in the
        // cache instead of asking the server again.
        Assert.False(cache.Contains(url, 1));

        // Plants three bytes that are no bundle under the very address and version requested next,
        // so the client meets a damaged copy on a cache hit.
        cache.Store(url, 1, [1, 2, 3]);
        Volatile.Write(ref serveGood, true);
        var fixedUp = Wait(client.GetBundle(url, 1));
        Assert.False(fixedUp.FromCache);
        Assert.Equal("x", fixedUp.Bundle!.LoadText("t"));
        // The fresh download has replaced the planted bytes, not merely bypassed them.
        Assert.Equal(good, cache.Lookup(url, 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Progress_moves_while_the_body_arrives_with_or_without_a_length(bool unknownLength)
    {
        // Holds the second half of the body until the test has read the progress; without it the
        // download could finish before it is looked at.
        var resume = new TaskCompletionSource();
        var body = new byte[200_000];
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = body, Chunked = unknownLength, PauseAfter = 100_000, Resume = resume.Task });
        using var client = new WebClient(_log);

        var r = client.GetText(server.Url("/big"));
        // what the first half alone is worth: half of a known length, or part of the way with none
        var atPause = unknownLength ? 0.99f * 100_000 / (100_000 + 256 * 1024) : 0.5f;
        // With a known length the pause is at 100,000 of 200,000 bytes, so 0.5. Without one it is
        // 0.99 * 100,000 / 362,144, about 0.273. The 0.001 allows for float rounding.
        Assert.True(SpinWait.SpinUntil(() => r.Progress >= atPause - 0.001f, TimeSpan.FromSeconds(20)));
        Assert.False(r.IsDone);
        Assert.InRange(r.Progress, 0.2f, atPause + 0.001f);

        resume.SetResult();
        Wait(r);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(body.Length, r.Bytes!.Length);
    }

    [Fact]
    public void A_closed_port_and_a_bad_url_are_network_errors()
    {
        using var client = new WebClient(_log);

        var refused = Wait(client.GetText(LoopbackHttpServer.ClosedPortUrl()));
        // The address is well formed, but its scheme is not one the client fetches, so the failure
        // is reported through the request, not thrown at the caller.
        var badUrl = Wait(client.GetText("ftp://127.0.0.1/x"));

        foreach (var r in new[] { refused, badUrl })
        {
            Assert.True(r.IsNetworkError);
            Assert.False(r.IsHttpError);
            // No reply ever came, so there is no status to report and the code stays 0.
            Assert.Equal(0, r.ResponseCode);
            Assert.NotEqual("", r.Error);
            Assert.Equal("", r.Text);
        }
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void A_status_of_400_or_more_is_an_http_error_with_its_body(int status, string reason)
    {
        using var server = new LoopbackHttpServer(_ => HttpReply.Text("server says no", status, reason));
        using var client = new WebClient(_log);

        var text = Wait(client.GetText(server.Url("/x")));
        var texture = Wait(client.GetTexture(server.Url("/x.png")));

        foreach (var r in new[] { text, texture })
        {
            Assert.True(r.IsHttpError);
            // The texture request gets a text body too, yet it is no data error: the status
            // decides first.
            Assert.False(r.IsNetworkError || r.IsDataError);
            Assert.Equal(status, r.ResponseCode);
            Assert.Equal("server says no", r.Text);
            Assert.Contains($"{status} {reason}", r.Error);
        }
        Assert.Null(texture.Texture);
    }

    [Fact]
    public void Abort_ends_a_running_request_as_a_network_error()
    {
        var resume = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = new byte[1000], PauseAfter = 10, Resume = resume.Task });
        using var client = new WebClient(_log);

        var r = client.GetText(server.Url("/slow"));
        // Waits for the first bytes so that Abort hits a transfer under way. The reply stops after
        // 10 of 1000 bytes, so it cannot finish by itself.
        Assert.True(SpinWait.SpinUntil(() => r.Progress > 0f, TimeSpan.FromSeconds(20)));
        r.Abort();
        Wait(r);
        // Lets the held reply go only after the request has ended, so the result cannot come from
        // a completed body.
        resume.SetResult();

        Assert.True(r.IsNetworkError);
        Assert.Equal("Request aborted", r.Error);
        // Aborting a finished request must do nothing and must not throw.
        r.Abort();
    }
}
