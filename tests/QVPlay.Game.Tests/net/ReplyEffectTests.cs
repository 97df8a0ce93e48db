/*
 * Exercises what the server operations leave behind besides their callback word: stored account
 * fields, tips, song and score lists, the cover folder, and the form body that went out. Most
 * tests script a reply on a local server, run one operation through the rig, then inspect the game
 * state, the preferences or the recorded requests. The later tests cover a request's lifetime: its
 * object destroyed, its reply withheld, its host switched. Server and rig are rebuilt for each
 * test case, because xUnit creates a new instance of the class per case.
 */
namespace QVPlay.Game.Tests.Net;

/// <summary>What the operations store from replies, and how requests go out, against a scripted local listener.</summary>
public sealed class ReplyEffectTests : IDisposable
{
    readonly ScriptedServer _server = new();
    readonly NetRig _rig;

    /// <summary>
    /// The rig is built here and not in a field initializer because it needs the address of the
    /// server that is already listening.
    /// </summary>
    public ReplyEffectTests() => _rig = new NetRig(_server.Host);

    public void Dispose()
    {
        // The rig goes first, so the client side is gone before the server it talks to stops.
        _rig.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Scripts the operation's own path with a 200 reply, then runs it and returns the word it
    /// reported, or null when it reported none. Replies and game state carry over between calls
    /// within one test.
    /// </summary>
    string? Word(string operation, string body)
    {
        var (path, call) = Operations.All[operation];
        _server.Answer(path, body);
        return _rig.Word(call);
    }

    [Fact]
    public void Login_stores_key_and_account_and_keeps_what_it_read_before_a_short_reply()
    {
        // Counting from 0, field 2 is the key, 3 the name, 5 the logo and 9 the manager text,
        // which only has to contain "Manager". The reply of nine fields further down ends at field
        // 8, so reading field 9 gives "e3" after the key, name and logo are already stored.
        Assert.Equal("Login Succesfully", Word("login", "success|Succesfully Login!|KEY1|Nick|x|7|x|x|x|a Manager b|x"));
        Assert.Equal("KEY1", _rig.Prefs.GetString(PrefKeys.AccountKey));
        Assert.Contains(PrefKeys.AccountKey, _rig.Prefs.Protected);
        Assert.Equal(("Nick", "7", true), (_rig.GM.account.userName, _rig.GM.account.logo, _rig.GM.account.manager));

        // the test is case-sensitive; nine fields are one too few, but what came before field 9 is stored
        Assert.Equal("Login Succesfully", Word("login", "success|Succesfully Login!|KEY2|Other|x|8|x|x|x|manager"));
        Assert.False(_rig.GM.account.manager);
        Assert.Equal("e3", Word("login", "success|Succesfully Login!|KEY3|Third|x|9|x|x|x"));
        Assert.Equal(("KEY3", "Third", "9"), (_rig.Prefs.GetString(PrefKeys.AccountKey), _rig.GM.account.userName, _rig.GM.account.logo));
    }

    [Fact]
    public void Requests_post_their_fields_in_order_without_chunking()
    {
        // The key is set first because the update request must send it; the "no account" login in
        // between must leave it alone. The three calls fill seen[0] to seen[2] in this order.
        _rig.Prefs.SetString(PrefKeys.AccountKey, "K123");
        Word("login", "success|no account");
        Word("update", "success\nSuccesfully AccountMusic Update!\n");
        Word("membership", "success|Succesfully Created User!");
        var seen = _server.Requests.ToArray();
        Assert.All(seen, s => Assert.False(s.Chunked));
        Assert.Equal(new[] { "id", "pw", "instrument", "device" }, ScriptedServer.Fields(seen[0]).Select(f => f.Key));
        Assert.Equal(new[] { "a@example.com", "pw", "piano" }, ScriptedServer.Fields(seen[0]).Take(3).Select(f => f.Value));
        Assert.Equal(
            new[] { "accountkey=K123", "musicid=Song01", "scoreField=difficulty4_score", "gradeField=difficulty4_grade", "comboField=difficulty4_combo",
                "rateField=difficulty4_rate", "score=91000", "grade=1", "combo=120", "rate=93" },
            ScriptedServer.Fields(seen[1]).Select(f => f.Key + "=" + f.Value));
        var signUp = ScriptedServer.Fields(seen[2]);
        Assert.Equal(new[] { "id", "pw", "accountkey", "username", "logo" }, signUp.Select(f => f.Key));
        Assert.Matches("^[A-Y][1-8]{15}$", signUp[2].Value);
    }

    /// <summary>
    /// A tip counts only when an equals sign closes it: "one=two=three" splits into three pieces
    /// and the last is dropped. With no closed tip, a status without "success" or a text that also
    /// reports a failure, the earlier tips stay.
    /// </summary>
    [Theory]
    [InlineData("success|Succesfully Tip!|one=two=three=", new[] { "one", "two", "three" })]
    [InlineData("success|Succesfully Tip!|one=two=three", new[] { "one", "two" })]
    [InlineData("success|Succesfully Tip!|no separator", new[] { "kept" })]
    [InlineData("success|Tip fail Succesfully Tip!|a=", new[] { "kept" })]
    [InlineData("success|Succesfully Tip!", new[] { "kept" })]
    [InlineData("|Succesfully Tip!|a=", new[] { "kept" })]
    public void Tips_are_the_texts_between_equals_signs(string body, string[] tips)
    {
        _rig.GM.stringTip = new[] { "kept" };
        _server.Answer("QV/DataBase/qvTip.php", body);
        _rig.Run(TipText.Load(_rig.Game.Engine, _rig.DB.url));
        Assert.Equal(tips, _rig.GM.stringTip);
    }

    [Theory]
    [InlineData("", "e3")]
    [InlineData("success\nno rank\n", "e2")]
    [InlineData("success\nSuccesfully Music Rank!\n10|1|a\n\n\n0|0|8", null)]
    public void Rank_list_words(string body, string? word)
    {
        _server.Answer("QV/DataBase/Piano/pianoMusicRankMy.php", body);
        ServerReply? ranked = null;
        Assert.Equal(word, _rig.Word((db, a) => MusicRank.IEServerQVMusicRank(_rig.Game.Engine, db.url, "Song01", 3, 3, r => ranked = r, a)));
        // Word and callback exclude each other: a ranking that was read reports no word, and a
        // reported word means the ranking callback did not run.
        Assert.Equal(word == null, ranked != null);
        Assert.Equal("musicid=Song01&musicdiff=3&rankcount=3&account=", _server.Requests.Last().Body);
    }

    [Fact]
    public void Account_keys_have_the_sign_up_form()
    {
        // The pattern alone would also pass if some letters never came up, so the distinct counts
        // check the full range. With 2000 keys over 25 letters, a missing letter by chance is
        // practically impossible.
        var keys = Enumerable.Range(0, 2000).Select(_ => _rig.DB.AccountKeyMake()).ToList();
        Assert.All(keys, k => Assert.Matches("^[A-Y][1-8]{15}$", k));
        // every allowed letter and digit turns up, "Z", "0" and "9" never do
        Assert.Equal(25, keys.Select(k => k[0]).Distinct().Count());
        Assert.Equal(8, keys.SelectMany(k => k[1..]).Distinct().Count());
    }

    /// <summary>
    /// Builds a song line of 21 fields, with the date at field 13. Some numbers and the date carry
    /// spaces, so reading must tolerate them. Passing 20 cuts off the last field, the difficulty,
    /// and makes the line too short.
    /// </summary>
    static string Song(string id, string date, int fields = 21) =>
        string.Join('|', new[] { id, "Title " + id, "Artist", " 1", "2 ", "3", "4", "5", "0", " 2", "3", "120", "x", " " + date + " ", " 4", "5", "3.3MB", "x", "Creating", "6", "3" }.Take(fields));

    [Fact]
    public void Music_list_reads_songs_and_empties_the_cover_folder_only_when_every_line_read()
    {
        // The clock is fixed because the "new" mark depends on today's date. From 30 January to 10
        // March is 39 days (29 to 28 February, then 10), and the extra 15 hours must not round it
        // up to 40.
        _rig.Game.Engine.SetService<TimeProvider>(new FixedClock(new DateTime(2025, 3, 10, 15, 0, 0)));
        var album = Path.Combine(_rig.Folders.AppDataFolder, "Album");
        Directory.CreateDirectory(album);
        File.WriteAllText(Path.Combine(album, "old.png"), "x");

        // Song A is complete and B is one field short, so A stays in the list, the word is "e1"
        // and the old cover survives.
        var bad = "success\nSuccesfully Music List!\n" + Song("A", "2025/1/30") + "\n" + Song("B", "2025/1/29", 20) + "\n";
        Assert.Equal("e1", Word("musiclist", bad));
        Assert.Single(_rig.GM.listMusicInfo);
        Assert.True(File.Exists(Path.Combine(album, "old.png")));

        var good = "success\nSuccesfully Music List!\n" + Song("A", "2025/1/30") + "\n" + Song("B", "2025/1/29") + "\n" + Song("C", "2025/4/1") + "\n";
        Assert.Null(Word("musiclist", good));
        // Three songs and not four: the A left by the failed reply was replaced, not added to.
        var songs = _rig.GM.listMusicInfo;
        Assert.Equal(new[] { "A", "B", "C" }, songs.Select(s => s.musicID));
        // 39 whole days back is new, 40 is not, a date ahead is
        Assert.Equal(new[] { true, false, true }, songs.Select(s => s.new_music));
        var a = songs[0];
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0 }, a.level);
        Assert.Equal((2, 3, 120, "2025/1/30", (byte)4, (byte)5, "3.3MB", "Creating", (byte)6, (byte)3),
            (a.category1, a.category2, a.bpm, a.date, a.ver, a.pl_ver, a.mb, a.comment, a.cover_ver, a.difficulty));
        Assert.Empty(Directory.GetFiles(album));

        // A success without records is a valid empty list, so it clears the songs instead of
        // keeping the old ones.
        Assert.Null(Word("musiclist", "success\nSuccesfully Music List!\n"));
        Assert.Empty(_rig.GM.listMusicInfo);
        Assert.Equal("P_MB", ScriptedServer.Fields(_server.Requests.Last())[1].Value);
    }

    [Fact]
    public void A_cover_folder_that_links_elsewhere_is_not_emptied()
    {
        // The target sits outside the data folder and holds a file that would vanish if emptying
        // followed the link. The list itself must still succeed, with the refusal only logged.
        var elsewhere = Path.Combine(_rig.Root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "precious.txt"), "x");
        Directory.CreateDirectory(_rig.Folders.AppDataFolder);
        Directory.CreateSymbolicLink(Path.Combine(_rig.Folders.AppDataFolder, "Album"), elsewhere);

        Assert.Null(Word("musiclist", "success\nSuccesfully Music List!\n"));
        Assert.True(File.Exists(Path.Combine(elsewhere, "precious.txt")));
        Assert.True(_rig.Game.Engine.Log.Contains("refused to empty"));
    }

    /// <summary>
    /// Fields 1 to 24 hold their own position, so a column read from the wrong place shows up as a
    /// wrong number. Field 4 is a padded 1200 to cover trimming.
    /// </summary>
    static string Row(string id, int fields = 25) =>
        string.Join('|', new[] { id }.Concat(Enumerable.Range(1, 24).Select(i => i == 4 ? " 1200 " : i.ToString())).Take(fields));

    [Fact]
    public void Account_music_rows_read_in_order_and_keep_those_before_a_bad_line()
    {
        _rig.GM.listAccountMusic.Add(new AccountMusic { musicID = "kept" });
        Assert.Null(Word("accountmusic", "success\nno AccountMusic\n"));
        Assert.Equal("kept", Assert.Single(_rig.GM.listAccountMusic).musicID);

        // S2 has 24 fields instead of 25. The "kept" row is gone and S1 remains, so old rows are
        // dropped before reading and good rows are not rolled back.
        Assert.Equal("e1", Word("accountmusic", "success\nSuccesfully AccountMusic!\n" + Row("S1") + "\n" + Row("S2", 24) + "\n"));
        var row = Assert.Single(_rig.GM.listAccountMusic);
        Assert.Equal("S1", row.musicID);
        Assert.Equal(new[] { 1, 2, 3, 1200, 5, 6 }, row.difficulty_score);
        Assert.Equal(new[] { 7, 8, 9, 10, 11, 12 }, row.difficulty_grade);
        Assert.Equal(new[] { 19, 20, 21, 22, 23, 24 }, row.difficulty_rate);

        // The reply carries no rows, yet the list then holds the two basic songs with zero grades
        // in place of S1.
        Assert.Null(Word("basicadd", "success\nSuccesfully Created AccountMusicBasicList!\n"));
        Assert.Equal(new[] { "P0000", "P0001" }, _rig.GM.listAccountMusic.Select(r => r.musicID));
        Assert.All(_rig.GM.listAccountMusic, r => Assert.Equal(new int[6], r.difficulty_grade));
    }

    [Fact]
    public void A_destroyed_object_gets_no_callback_and_its_request_is_abandoned()
    {
        var stalling = new StallingHandler();
        _rig.Game.Engine.SetService(new QVPlay.Engine.Web.WebClient(_rig.Game.Engine.Log, handler: stalling));
        _rig.Start(_rig.DB.IEServerQVLogin("a@example.com", "pw", _rig.Words.Add));
        // Destroying the object before the request is in flight would not test abandoning it, so
        // this waits for the handler to be entered.
        Assert.True(_rig.RunUntil(() => stalling.Sent.Task.IsCompleted, 5));
        _rig.Object.Destroy();
        Assert.True(_rig.RunUntil(() => stalling.Cancelled.Task.IsCompleted, 5), "the request was not abandoned");
        // The condition never holds, so this just runs frames for a while, giving a late callback
        // the chance to appear before the check.
        _rig.RunUntil(() => false, 0.3);
        Assert.Empty(_rig.Words);
        Assert.Equal(0, _rig.Game.Engine.Tasks.Count);
    }

    [Fact]
    public void Logout_goes_out_even_when_its_object_is_destroyed_in_the_same_frame()
    {
        _server.Answer("QV/DataBase/logout.php", "success|Succesfully Logout!");
        _rig.Start(_rig.DB.IEServerQVLogout("KEY9"));
        // No frame runs between start and destroy. Unlike the login above, this request must still
        // reach the server, exactly once.
        _rig.Object.Destroy();
        Assert.True(_rig.RunUntil(() => !_server.Requests.IsEmpty, 5));
        Assert.Equal("accountkey=KEY9&instrument=piano", _server.Requests.Single().Body);
    }

    [Fact]
    public void A_request_left_unanswered_ends_with_the_network_word_after_the_time_limit()
    {
        // Set before the request starts, so the server records it but withholds the reply.
        // Disposing the server releases the wait.
        _server.Hold = new TaskCompletionSource();
        var (path, call) = Operations.All["devicechk"];
        _server.Answer(path, "success|Confirm Device!");
        var task = _rig.Start(call(_rig.DB, _rig.Words.Add));
        Assert.True(_rig.RunUntil(() => !_server.Requests.IsEmpty));
        // frames of a second each: the limit counts frame time, not polls
        for (var i = 0; i < ServerCall.TimeLimitSeconds + 1 && task.IsRunning; i++) _rig.Game.Headless.Frame(1f);
        Assert.False(task.IsRunning);
        Assert.Equal(new[] { "e5" }, _rig.Words);
    }

    [Fact]
    public void Switching_the_server_choice_moves_every_later_request()
    {
        using var other = new ScriptedServer();
        // The settings take the host without its closing slash, while the server's Host property
        // includes it.
        _rig.Game.Settings.DefaultServerHost = _server.Host.TrimEnd('/');
        _rig.Game.Settings.AlternativeServerHost = other.Host.TrimEnd('/');
        foreach (var s in new[] { _server, other }) s.Answer("QV/DataBase/deviceChk.php", "success|Confirm Device!");

        _rig.GM.SystemUrl(1);
        Assert.Equal("Device Confirm", _rig.Word(Operations.All["devicechk"].Call));
        _rig.GM.SystemUrl(2);
        Assert.Equal("Device Confirm", _rig.Word(Operations.All["devicechk"].Call));
        Assert.Equal("Device Confirm", _rig.Word(Operations.All["devicechk"].Call));
        // One request before the switch and two after it: the choice holds for later calls too,
        // not just the next one.
        Assert.Single(_server.Requests);
        Assert.Equal(2, other.Requests.Count);
    }

    sealed class StallingHandler : HttpMessageHandler
    {
        /// <summary>
        /// Continuations run asynchronously so that completing a signal does not run the waiting
        /// code inside the handler or the cancelling call.
        /// </summary>
        public readonly TaskCompletionSource Sent = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Cancelled = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            using var _ = ct.Register(() => Cancelled.TrySetResult());
            Sent.TrySetResult();
            // Only cancellation ends this delay, by throwing, so the next line merely satisfies
            // the compiler's demand for a result.
            await Task.Delay(Timeout.Infinite, ct);
            throw new InvalidOperationException("not reached");
        }
    }

    /// <summary>
    /// The given time counts as local time, and the zone is the machine's own, so converting back
    /// to local yields the same date in any time zone.
    /// </summary>
    sealed class FixedClock(DateTime local) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(local).ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
    }
}
