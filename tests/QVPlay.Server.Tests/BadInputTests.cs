/*
 * Sends malformed, oversized and unusual requests to the game endpoints and checks that the server
 * answers in its own reply format instead of failing. One server is shared by the class through a
 * fixture, so accounts and log lines pile up across its tests; the test that judges log levels
 * starts its own. Endpoints lists each path with its exact failure reply and feeds two theories,
 * which send their requests through SendAsync. The remaining tests cover a refused charset,
 * chunked transfer, the wrong HTTP method and secrets in the logs.
 */
using System.Net;
using System.Text;
using QVPlay.Server.Tests.Support;

namespace QVPlay.Server.Tests;

public sealed class BadInputTests(BadInputTests.Shared shared) : IClassFixture<BadInputTests.Shared>
{
    /// <summary>
    /// xUnit creates this once for the class, awaits InitializeAsync before the first test and
    /// DisposeAsync after the last.
    /// </summary>
    public sealed class Shared : IAsyncLifetime
    {
        /// <summary>
        /// Null only until InitializeAsync has run, which is before any test can read it.
        /// </summary>
        public LoopbackServer Server { get; private set; } = null!;
        public async Task InitializeAsync() => Server = await DemoServer.StartAsync();
        public async Task DisposeAsync() => await Server.DisposeAsync();
    }

    /// <summary>Every game endpoint with its failure reply.</summary>
    public static TheoryData<string, string> Endpoints()
    {
        // The separator after "success" is part of each contract: some endpoints answer in lines
        // that end with a newline, others in fields split by "|" with no newline at the end. Both
        // theories run once per row.
        var data = new TheoryData<string, string>
        {
            { "QV/DataBase/qvIni.php", "success\nIni fail\n" },
            { "QV/DataBase/login.php", "success|Error : login" },
            { "QV/DataBase/autologin.php", "success|Error : autologin" },
            { "QV/DataBase/deviceChk.php", "success|Error : device" },
            { "QV/DataBase/logout.php", "success|Error : logout" },
            { "QV/DataBase/membership.php", "success|Error : sign-up" },
            { "ForgotPW/emailByPassword.php", "success|Error : recovery" },
            { "QV/DataBase/qvTip.php", "success|Tip fail" },
            { "QV/DataBase/favorites.php", "success|favorites fail" },
            { "QV/DataBase/favoritesRead.php", "success|Error : Favorite" },
            { "QV/DataBase/favoritesSave.php", "success|Error : Favorites Update Error" },
        };
        // Piano and drum offer the same endpoints; the folder is capitalised and the file prefix
        // is not, as in QV/DataBase/Drum/drumLanguage.php.
        foreach (var (flavour, word) in new[] { ("Piano", "piano"), ("Drum", "drum") })
        {
            var p = $"QV/DataBase/{flavour}/{word}";
            data.Add(p + "MusicRead.php", "success\nError : music list\n");
            data.Add(p + "Language.php", "success\nError : language\n");
            data.Add(p + "AccountMusicRead.php", "success\nError : AccountMusic\n");
            data.Add(p + "AccountMusicBasicAdd.php", "success\nError : AccountMusicBasic\n");
            data.Add(p + "AccountMusicAdd.php", "success\nError : insert\n");
            data.Add(p + "AccountMusicUpdate.php", "success\nError : insert\n");
            data.Add(p + "AccountMusicResultAdd.php", "success\nError : insert\n");
            data.Add(p + "MusicResultCount.php", "success\nError : ResultCount Update\n");
            data.Add(p + "MusicRankMy.php", "success\nError : Music Rank\n");
            data.Add(p + "FavoriteRead.php", "success|Error : Favorite");
            data.Add(p + "FavoriteAdd.php", "success|Error : insert");
        }
        return data;
    }

    private async Task<string> SendAsync(string path, HttpContent content)
    {
        // Checks what holds for all replies sent through here: HTTP status 200 even for a refusal,
        // a body that starts with "success", and no exception text shown to the client.
        using var response = await shared.Server.Http.PostAsync(path, content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("success", body);
        Assert.DoesNotContain("Exception", body);
        return body;
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Oversized_body_gets_the_failure_reply(string path, string failure)
    {
        // A single field of 200,000 characters exceeds what the server accepts as a body. The
        // reply must still be the endpoint's own failure text, not a bare HTTP error.
        var huge = new FormUrlEncodedContent([KeyValuePair.Create("accountkey", new string('A', 200_000))]);
        Assert.Equal(failure, await SendAsync(path, huge));
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Empty_json_or_repeated_fields_never_fail_the_server(string path, string failure)
    {
        // Both theories share one data source, so the parameter has to be there. The exact text is
        // not compared, because the reply may differ between the four bodies.
        _ = failure;
        var empty = await SendAsync(path, new StringContent(""));
        var json = await SendAsync(path, new StringContent("{\"id\":1}", Encoding.UTF8, "application/json"));
        // Repeated keys arrive as several values for one field, which code that expects a single
        // value could stumble over.
        var repeated = await SendAsync(path, new StringContent("accountkey=a&accountkey=b&id=x&id=y&type=e&type=k",
            Encoding.UTF8, "application/x-www-form-urlencoded"));
        // Broken percent escapes, empty pairs and a key without a value test the form parser
        // itself.
        var broken = await SendAsync(path, new StringContent("%%%=%zz&&==&type", Encoding.UTF8, "application/x-www-form-urlencoded"));
        // Only the catalogue and the language table answer anything but a failure without fields.
        if (!path.EndsWith("MusicRead.php"))
            Assert.All(new[] { empty, json, repeated, broken }, r => Assert.DoesNotContain("Succesfully", r));
    }

    [Fact]
    public async Task Utf7_charset_gets_the_failure_reply_and_only_a_debug_line()
    {
        const string charset = "utf-7";
        // A server of its own, without content to seed, keeps the log free of lines from other
        // tests and from refused seed files, so that any warning or error found must come from
        // this request.
        await using var server = await DemoServer.StartAsync(o => o.ContentFolder = null);
        var body = new StringContent("id=a%40example.com&pw=password&instrument=piano&device=d");
        // Replaces the content type that StringContent set by itself. The fields are an ordinary
        // login, which leaves the charset as the only unusual part.
        body.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=" + charset);
        using var response = await server.Http.PostAsync("QV/DataBase/login.php", body);
        Assert.Equal("success|Error : login", await response.Content.ReadAsStringAsync());
        // A client can send such a header at will, so it must not fill the log with warnings or
        // errors. The debug line still has to name the charset.
        Assert.DoesNotContain(server.Logs, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
        Assert.Contains(server.Logs, l => l.StartsWith("Debug", StringComparison.Ordinal) && l.Contains(charset));
    }

    [Fact]
    public async Task Chunked_body_is_read_like_one_with_a_length()
    {
        var body = new MemoryStream(Encoding.UTF8.GetBytes("instrument=piano&platform=p"));
        // Over a seekable stream StreamContent would work out the length. The wrapper hides it, so
        // the body really goes out in chunks without a Content-Length.
        using var content = new StreamContent(new NonSeekable(body));
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, "QV/DataBase/qvIni.php") { Content = content };
        request.Headers.TransferEncodingChunked = true;
        using var response = await shared.Server.Http.SendAsync(request);
        // Only a body that was read in full yields both fields, and this success reply needs the
        // instrument and the platform.
        Assert.StartsWith("success\nSuccesfully Ini!\n", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A forward-only view of another stream. CanSeek being false is what stops the length from
    /// being computed; reading is passed on, and members that need a position, a length or writing
    /// throw.
    /// </summary>
    private sealed class NonSeekable(Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        /// <summary>
        /// The asynchronous reads of the base class end up here too, so this one override is enough
        /// for sending.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public async Task Get_on_a_game_endpoint_is_not_a_server_error()
    {
        using var response = await shared.Server.Http.GetAsync("QV/DataBase/login.php");
        // The route exists but takes POST only, so the framework answers 405 rather than the
        // game's own "success" format.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task Logs_never_hold_passwords_or_keys()
    {
        var client = new GameClient(shared.Server);
        // The passwords are distinctive strings, so a match in the log can only come from these
        // calls. Sign-up, a failed login, an upload with the key and a recovery request each
        // handle a secret in a different way.
        var key = await client.NewAccountAsync("logcheck", "Very-Secret-Password-77");
        await client.LoginAsync("logcheck@example.com", "Wrong-Password-88");
        await client.UpdateAsync(key, "Song01", 4, 1, 0, 0, 0, action: "ResultAdd");
        await shared.Server.PostAsync("ForgotPW/emailByPassword.php", ("id", "logcheck@example.com"));
        // The log is the shared server's, so the search also covers lines written by tests that
        // ran earlier.
        Assert.DoesNotContain(shared.Server.Logs, l => l.Contains("Very-Secret-Password-77") || l.Contains("Wrong-Password-88") || l.Contains(key));
        Assert.DoesNotContain(shared.Server.Logs, l => l.Contains("token="));
    }
}
