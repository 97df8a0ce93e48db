/*
 * Checks that WebClient and BundleCache end every request here with a definite result when the
 * reply or the cached copy is bad. Small helpers build a valid bundle and damage it in one chosen
 * place; the tests then plant it in the cache or serve it. The timing tests shorten the limits in
 * WebClientOptions to a second or less and use replies that drip or stop. The redirect tests look
 * at the requests each loopback server recorded, because what was not sent matters as much as the
 * result.
 */
using System.Buffers.Binary;
using System.Text;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Tests.Bundles;
using QVPlay.Engine.Web;
using QVPlay.Testing.Server;

namespace QVPlay.Engine.Tests.Web;

/// <summary>Replies made to hurt: damaged cached bundles, servers that drip or stall, redirects that loop or leave.</summary>
public sealed class WebHardeningTests : WebTestBase
{
    /// <summary>
    /// The run of eight y's is the mark WithDamagedEntry searches for, so the two must change
    /// together.
    /// </summary>
    static byte[] Bundle() => new BundleWriter().AddText("t", "x").AddAudio("u", "yyyyyyyy"u8.ToArray()).ToArray();

    /// <summary>The end-of-directory record's entry counts set to <paramref name="count"/>.</summary>
    static byte[] WithDirectoryCount(byte[] zip, ushort count)
    {
        var damaged = (byte[])zip.Clone();
        // Finds the signature of the ZIP end-of-directory record, searching from the back because
        // the record closes the archive. The entry count for this disk is at offset 8 and the
        // total at offset 10, both 16-bit little-endian, and both are set so that they agree with
        // each other.
        var end = damaged.AsSpan().LastIndexOf(new byte[] { 0x50, 0x4b, 0x05, 0x06 });
        BinaryPrimitives.WriteUInt16LittleEndian(damaged.AsSpan(end + 8), count);
        BinaryPrimitives.WriteUInt16LittleEndian(damaged.AsSpan(end + 10), count);
        return damaged;
    }

    /// <summary>One byte of an entry's stored data changed: the directory is fine, the checksum is not.</summary>
    static byte[] WithDamagedEntry(byte[] zip)
    {
        var damaged = (byte[])zip.Clone();
        var at = damaged.AsSpan().IndexOf("yyyyyyyy"u8);
        // The mark is found only if the entry is stored uncompressed; should the writer start
        // compressing, this fails here instead of damaging the wrong byte.
        Assert.True(at > 0);
        // Flips one bit inside the run, turning y (0x79) into Y (0x59). The length stays the same,
        // so only the checksum can give it away.
        damaged[at + 3] ^= 0x20;
        return damaged;
    }

    /// <summary>
    /// One copy is broken in its directory, the other only in an entry's data, so both ways of
    /// noticing damage are covered.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedCopies() => new()
    {
        { "directory count", WithDirectoryCount(Bundle(), 7) },
        { "entry checksum", WithDamagedEntry(Bundle()) },
    };

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_damaged_cached_copy_is_removed_and_the_request_still_ends(string damage, byte[] copy)
    {
        // The server has nothing to offer, so the fallback download fails too and the request must
        // still end.
        using var server = new LoopbackHttpServer(_ => HttpReply.Text("gone", 404, "Not Found"));
        var cache = new BundleCache(_dir.Path, _log);
        using var client = new WebClient(_log, cache);
        var url = server.Url("/song.piano.p");
        // Store accepts the damaged bytes as they are; the damage is found when the copy is read
        // back.
        Assert.True(cache.Store(url, 3, copy));

        var r = Wait(client.GetBundle(url, 3));

        // The 404 shows that the client dropped the cached copy and went on to ask the server.
        Assert.True(r.IsHttpError, damage + ": " + r.Error);
        Assert.Null(r.Bundle);
        Assert.False(cache.Contains(url, 3));
        Assert.True(_log.Contains("is damaged"));
    }

    [Fact]
    public void A_download_that_fails_a_check_is_reported_and_never_cached()
    {
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = WithDamagedEntry(Bundle()) });
        var cache = new BundleCache(_dir.Path, _log);
        using var client = new WebClient(_log, cache);
        var url = server.Url("/song.piano.p");

        var r = Wait(client.GetBundle(url, 3));

        Assert.True(r.IsDataError);
        Assert.Contains("checksum", r.Error);
        // The checksum is verified before storing, so a bad download leaves no copy behind.
        Assert.False(cache.Contains(url, 3));
    }

    [Fact]
    public void A_cached_bundle_whose_asset_turns_out_damaged_is_evicted_at_once()
    {
        // checksums are right, but the image behind them is no image
        var bundle = new BundleWriter().AddSprite("page", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 1]).ToArray();
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = bundle });
        var cache = new BundleCache(_dir.Path, _log);
        using var client = new WebClient(_log, cache);
        var url = server.Url("/song.piano.p");
        var r = Wait(client.GetBundle(url, 3));
        // The archive itself passes its checks, so it is cached; the damage is still unknown at
        // this point.
        Assert.True(cache.Contains(url, 3));

        // Decoding happens only when the asset is loaded. The failure must reach the caller and
        // also remove the cached copy, or later requests would get the same bad bundle again.
        Assert.Throws<BundleFormatException>(() => r.Bundle!.LoadSprite("page"));

        Assert.False(cache.Contains(url, 3));
    }

    [Fact]
    public void A_body_that_drips_ends_at_the_deadline()
    {
        var resume = new TaskCompletionSource();
        // At 100 ms a byte the 999 bytes after the first would need about 100 seconds, far past
        // the one-second deadline.
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = new byte[1000], PauseAfter = 1, Drip = TimeSpan.FromMilliseconds(100), Resume = resume.Task });
        using var client = new WebClient(_log, options: new WebClientOptions { RequestDeadline = TimeSpan.FromSeconds(1) });

        var post = client.PostForm(server.Url("/login.php"), [new("id", "a")]);
        var text = client.GetText(server.Url("/notice.txt"));
        resume.SetResult();

        foreach (var r in new[] { Wait(post), Wait(text) })
        {
            Assert.True(r.IsNetworkError);
            Assert.Contains("not done within 1 s", r.Error);
        }
    }

    [Fact]
    public void A_content_download_ends_when_no_byte_comes_for_the_stall_limit_but_not_while_bytes_come()
    {
        var never = new TaskCompletionSource();
        // A tiny image keeps the dripped download short, since its length sets how long the test
        // takes.
        var image = TestImages.Gradient(1, 1);
        using var server = new LoopbackHttpServer(request => request.Path == "/stalled.png"
            ? new HttpReply { Body = new byte[1000], PauseAfter = 10, Resume = never.Task }
            : new HttpReply { Body = image, PauseAfter = 0, Drip = TimeSpan.FromMilliseconds(40) });
        // the exchange deadline is far shorter than either download: content has the stall limit instead
        var options = new WebClientOptions { ContentStallLimit = TimeSpan.FromSeconds(1), RequestDeadline = TimeSpan.FromMilliseconds(100) };
        using var client = new WebClient(_log, options: options);

        var stalled = Wait(client.GetTexture(server.Url("/stalled.png")));
        // longer than the stall limit in all, but never silent that long
        var slow = Wait(client.GetTexture(server.Url("/slow.png")));
        // Releases the reply held for /stalled.png, which has been waiting since its tenth byte.
        never.SetResult();

        Assert.True(stalled.IsNetworkError);
        Assert.Contains("no data for 1 s", stalled.Error);
        // Guards the test itself: the image must have more than 25 bytes, or 40 ms each would not
        // add up to more than the one-second stall limit.
        Assert.True(image.Length * 40 > 1000);
        Assert.NotNull(slow.Texture);
    }

    [Fact]
    public void Binary_in_a_status_line_reaches_the_error_text_escaped()
    {
        // The reason holds an escape sequence, a bell, two bytes above 0x7f and 500 more letters,
        // to test both escaping and cutting.
        using var server = new LoopbackHttpServer(_ => HttpReply.Text("x", 500, "Bad\u001b[2J\u0007\u00ff\u00fe" + new string('z', 500)));
        using var client = new WebClient(_log);

        var r = Wait(client.GetText(server.Url("/status")));

        Assert.True(r.IsHttpError, r.Error);
        Assert.Contains("Bad\\x1b[2J\\x07\\xff\\xfe", r.Error);
        // No control character and nothing from 0x7f to 0xff may remain raw, so the text cannot
        // steer a terminal or log that shows it.
        Assert.DoesNotContain(r.Error, c => c < ' ' || c is >= '\u007f' and <= '\u00ff');
        Assert.True(r.Error.Length < 300, "the status line is not cut");
    }

    [Fact]
    public void A_reply_shorter_than_it_declares_is_a_network_error()
    {
        // Half the declared 200 bytes arrive; a short body must not be passed on as complete or
        // blamed on decoding.
        using var server = new LoopbackHttpServer(_ => new HttpReply { Body = new byte[100], DeclaredLength = 200 });
        using var client = new WebClient(_log);

        Assert.True(Wait(client.GetTexture(server.Url("/short"))).IsNetworkError);
    }

    [Fact]
    public void A_redirect_loop_is_a_network_error_after_five_hops()
    {
        // Each hop adds an x (/a, /ax, /axx), so no address repeats and only a count of hops can
        // end the chain.
        using var server = new LoopbackHttpServer(request => HttpReply.Redirect(302, request.Path + "x"));
        using var client = new WebClient(_log);

        var r = Wait(client.GetText(server.Url("/a")));

        Assert.True(r.IsNetworkError);
        Assert.Contains("more than 5 redirects", r.Error);
        // The first request plus five followed redirects make six; the sixth redirect is not
        // followed.
        Assert.Equal(6, server.Requests.Count);
    }

    [Fact]
    public void A_form_is_followed_within_its_host_but_never_sent_to_another()
    {
        using var other = new LoopbackHttpServer(_ => HttpReply.Text("stolen"));
        using var server = new LoopbackHttpServer(request => request.Path switch
        {
            "/away.php" => HttpReply.Redirect(307, other.Url("/collect.php")),
            "/moved.php" => HttpReply.Redirect(307, "/login.php"),
            _ => HttpReply.Text("ok " + request.Method + " " + request.BodyText),
        });
        using var client = new WebClient(_log);
        KeyValuePair<string, string>[] form = [new("id", "a"), new("pw", "secret")];

        var away = Wait(client.PostForm(server.Url("/away.php"), form));
        var moved = Wait(client.PostForm(server.Url("/moved.php"), form));

        Assert.True(away.IsNetworkError);
        Assert.Contains("another host", away.Error);
        // The form holds a password, so the error alone is not enough: the second server must have
        // received nothing. Status 307 asks for the same method and body again, which would have
        // resent it.
        Assert.Empty(other.Requests);
        Assert.Equal("ok POST id=a&pw=secret", moved.Text);
    }

    /// <summary>
    /// A null error stands for a 302 without a Location header: there is nowhere to go, so it
    /// counts as an HTTP error. An address that is given but refused is a network error.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "not an http or https address")]
    [InlineData("", null)]
    public void A_redirect_that_cannot_be_followed_is_a_failure_not_a_success(string location, string? error)
    {
        using var server = new LoopbackHttpServer(_ => location.Length > 0
            ? HttpReply.Redirect(302, location)
            : new HttpReply { Status = 302, Reason = "Found", Body = Encoding.UTF8.GetBytes("no location") });
        using var client = new WebClient(_log);

        var r = Wait(client.GetText(server.Url("/x")));

        if (error is null)
        {
            Assert.True(r.IsHttpError);
            Assert.Equal(302, r.ResponseCode);
        }
        else
        {
            Assert.True(r.IsNetworkError);
            Assert.Contains(error, r.Error);
        }
        // .NET starts each stack trace line this way, so an expected failure must not be logged
        // with a trace.
        Assert.False(_log.Contains("   at "));
    }
}
