/*
 * Runs the game's database calls against a server listening on loopback and checks two things: the
 * word each call hands back, and the state it leaves in GM and the preferences. xUnit builds a new
 * instance of the class for each test, so InitializeAsync starts a server before the test body and
 * DisposeAsync stops it afterwards. Each test opens its own NetRig on the server's Host, signs up
 * a player under a random address and logs in before it goes on. The steps within a test are
 * ordered: later ones rely on the key, rows and lists that earlier ones left behind.
 */
using QVPlay.Testing.Server;

namespace QVPlay.Game.Tests.Net;

/// <summary>The main path of every operation against the real server on a loopback port.</summary>
public sealed class RealServerTests : IAsyncLifetime
{
    /// <summary>
    /// Stays null until InitializeAsync has run, which xUnit awaits after the constructor and
    /// before the test body.
    /// </summary>
    LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_session_from_sign_up_to_logout()
    {
        using var rig = new NetRig(_server.Host);
        // The "N" format has no hyphens, so the first eight characters are hex digits; they keep
        // the sign-up below from meeting an address that is already registered.
        var email = "player" + Guid.NewGuid().ToString("N")[..8] + "@example.com";
        string? Word(Func<DB, Action<string>, System.Collections.IEnumerator> call) => rig.Word(call);

        Assert.Equal("Succesfully", Word((db, a) => db.IEServerMembership(email, "secret pw", "Pianist", "1", a)));
        // The address alone decides: the second sign-up uses another name and still gets "e0".
        Assert.Equal("e0", Word((db, a) => db.IEServerMembership(email, "secret pw", "Other", "1", a)));
        Assert.Equal("e1", Word((db, a) => db.IEServerQVLogin(email, "wrong pw", a)));
        // Neither the sign-up nor the refused login may leave an account key in the preferences.
        Assert.False(rig.Prefs.HasKey(PrefKeys.AccountKey));

        Assert.Equal("Login Succesfully", Word((db, a) => db.IEServerQVLogin(email, "secret pw", a)));
        var key = rig.Prefs.GetString(PrefKeys.AccountKey);
        Assert.True(key.Length >= 16);
        Assert.Equal(("Pianist", "1", false), (rig.GM.account.userName, rig.GM.account.logo, rig.GM.account.manager));

        // Emptied so that the name checked below has to come from the auto login and not from the
        // login before it.
        rig.GM.account = default;
        Assert.Equal("AutoLogin Succesfully", Word((db, a) => db.IEServerQVAutoLogin(a)));
        Assert.Equal("Pianist", rig.GM.account.userName);
        Assert.Equal("Device Confirm", Word((db, a) => db.IEServerQVDeviceChk(a)));

        // Logout reports no word, so its effect is read from the two calls that follow: both
        // succeeded a moment ago and now answer "e0".
        rig.Run(rig.DB.IEServerQVLogout(key));
        Assert.Equal("e0", Word((db, a) => db.IEServerQVAutoLogin(a)));
        Assert.Equal("e0", Word((db, a) => db.IEServerQVDeviceChk(a)));
    }

    [Fact]
    public void Catalogue_results_and_offline_copies()
    {
        using var rig = new NetRig(_server.Host);
        var email = "results" + Guid.NewGuid().ToString("N")[..8] + "@example.com";
        Assert.Equal("Succesfully", rig.Word((db, a) => db.IEServerMembership(email, "secret pw", "R" + Guid.NewGuid().ToString("N")[..6], "1", a)));
        Assert.Equal("Login Succesfully", rig.Word((db, a) => db.IEServerQVLogin(email, "secret pw", a)));

        // The list calls give null instead of a success word, so the outcome is checked in the
        // lists they fill.
        Assert.Null(rig.Word((db, a) => db.IEServerQVMusicList(a)));
        Assert.Equal(new[] { "Song01", "Song02" }, rig.GM.listMusicInfo.Select(s => s.musicID));
        Assert.Equal(("Evening Waltz", "4.0MB", "Creating", (byte)5), (rig.GM.listMusicInfo[1].title, rig.GM.listMusicInfo[1].mb,
            rig.GM.listMusicInfo[1].comment, rig.GM.listMusicInfo[1].difficulty));

        // A planted row shows what the call does for an account without results: the local list is
        // neither cleared nor replaced.
        rig.GM.listAccountMusic.Add(new AccountMusic { musicID = "kept" });
        Assert.Null(rig.Word((db, a) => db.IEServerQVAccountMusicList(a)));
        Assert.Equal("kept", Assert.Single(rig.GM.listAccountMusic).musicID);

        // The order matters from here: an update is turned down while the account has no row, the
        // result add creates one, and then the same kind of update succeeds.
        Assert.Equal("계정에 뮤직 리스트가 없습니다..", rig.Word(Operations.All["update"].Call));
        Assert.Equal("AccountMusic ResultAdd Succesfully", rig.Word(Operations.All["resultadd"].Call));
        Assert.Equal("AccountMusic Update Succesfully",
            rig.Word((db, a) => db.IEServerQVAccountMusicUpdate("Song01", new[] { "difficulty3_score", "difficulty3_grade", "difficulty3_combo", "difficulty3_rate" },
                new[] { 50000, 4, 30, 60 }, a)));
        Assert.Equal("AccountMusic Update Succesfully", rig.Word(Operations.All["update8"].Call));
        // The row exists by now, so this add is answered with the word that the list is already
        // there, while Song02 has no row yet and is accepted.
        Assert.Equal("계정에 뮤직 리스트가 있습니다..", rig.Word(Operations.All["musicadd"].Call));
        Assert.Equal("AccountMusic Succesfully", rig.Word((db, a) => db.IEServerQVAccountMusicAdd("Song02", a)));
        Assert.Equal("m2", rig.Word((db, a) => db.IEServerQVAccountMusicBasicAdd(a)));

        Assert.Null(rig.Word((db, a) => db.IEServerQVAccountMusicList(a)));
        // Single also proves that the updates changed the row in place, since a second Song01 row
        // would make it throw. Column names count difficulties from 1 and the arrays from 0, so
        // difficulty3_score is read at index 2.
        var song01 = rig.GM.listAccountMusic.Single(r => r.musicID == "Song01");
        Assert.Equal((50000, 4, 30, 60), (song01.difficulty_score[2], song01.difficulty_grade[2], song01.difficulty_combo[2], song01.difficulty_rate[2]));
        // The eight-value update scored lower than the result added before it: the best stays.
        Assert.Equal((91000, 1, 120, 93), (song01.difficulty_score[3], song01.difficulty_grade[3], song01.difficulty_combo[3], song01.difficulty_rate[3]));

        // The count call is passed only a text, so the song and the difficulty are selected
        // beforehand. It returns no word either, which is why the log is searched for an error.
        rig.GM.playMusicSelect.musicInfo = rig.GM.listMusicInfo[0];
        rig.GM.playMusicSelect.noteDifficulty = 4;
        rig.Run(rig.DB.IEServerQVMusicResultCount("Morning Walk | Demo Trio"));
        Assert.DoesNotContain("Error", rig.Game.Engine.Log.Recent);

        Assert.Equal("Success favorites", rig.Word((db, a) => db.IEServerFavoritesSave("{\"favorites\":[\"Song02\"]}", a)));

        // the staff offline copies read back into an emptied manager
        rig.GM.init.scene_ver = 3;
        rig.GM.init.update_ver = 7;
        // Nineteen different values make a lost or swapped entry visible in the saved text, which
        // joins the scene version, the update version, these nineteen and the system value with
        // bars.
        rig.GM.init.study_ver = Enumerable.Range(1, 19).Select(i => (byte)i).ToArray();
        rig.GM.init.system = 2;
        rig.DB.AccountMusicListJsonSave();
        Assert.Equal("3|7|" + string.Join("|", Enumerable.Range(1, 19)) + "|2", rig.Prefs.GetString(PrefKeys.InitSave(true)));
        var account = rig.GM.account;
        // ToList copies the values now, before the lists are replaced, so the comparison after the
        // load has a fixed expectation.
        var songs = rig.GM.listMusicInfo.Select(s => (s.musicID, s.title, s.level[4])).ToList();
        var rows = rig.GM.listAccountMusic.Select(r => (r.musicID, r.difficulty_score[3])).ToList();
        // All four parts are reset, otherwise the checks after the load would pass on what was
        // still in memory.
        rig.GM.account = default;
        rig.GM.listMusicInfo = new();
        rig.GM.listAccountMusic = new();
        rig.GM.init = default;
        rig.DB.AccountMusicListJsonLoad();
        Assert.Equal(account, rig.GM.account);
        Assert.Equal(songs, rig.GM.listMusicInfo.Select(s => (s.musicID, s.title, s.level[4])));
        Assert.Equal(rows, rig.GM.listAccountMusic.Select(r => (r.musicID, r.difficulty_score[3])));
        Assert.Equal((3, 7, 2), (rig.GM.init.scene_ver, rig.GM.init.update_ver, rig.GM.init.system));
        Assert.Equal(Enumerable.Range(1, 19).Select(i => (byte)i), rig.GM.init.study_ver);
    }

    [Fact]
    public void Password_recovery_rank_list_and_tips()
    {
        using var rig = new NetRig(_server.Host);
        var name = "Rank" + Guid.NewGuid().ToString("N")[..6];
        var email = name + "@example.com";
        Assert.Equal("Succesfully", rig.Word((db, a) => db.IEServerMembership(email, "secret pw", name, "1", a)));
        Assert.Equal("Login Succesfully", rig.Word((db, a) => db.IEServerQVLogin(email, "secret pw", a)));

        Assert.Equal("ss", rig.Word((db, a) => PasswordRecovery.IEServerForgotPW(rig.Game.Engine, db.url, email, a)));
        Assert.Equal("m0", rig.Word((db, a) => PasswordRecovery.IEServerForgotPW(rig.Game.Engine, db.url, "nobody@example.com", a)));

        var song = "Song02";
        Assert.Equal("AccountMusic ResultAdd Succesfully",
            rig.Word((db, a) => db.IEServerQVAccountMusicResultAdd(song, Operations.Columns, Operations.Values, a)));
        // The word is null on success, so the reply itself is caught through the extra callback.
        ServerReply? ranked = null;
        Assert.Null(rig.Word((db, a) => MusicRank.IEServerQVMusicRank(rig.Game.Engine, db.url, song, 4, 3, r => ranked = r, a)));
        Assert.NotNull(ranked);
        // Two leading parts, three places and the player's own line make 6. Part 2 is the first
        // place, as score, grade and name; the last part is the player's own, as place, score and
        // grade.
        Assert.Equal(2 + 3 + 1, ranked.Count);
        Assert.Equal(new[] { "91000", "1", name }, ranked.Part(2).Split('|'));
        Assert.Equal(new[] { "1", "91000", "1" }, ranked.Part(ranked.Count - 1).Split('|'));

        rig.GM.language = 1;
        rig.Run(TipText.Load(rig.Game.Engine, rig.DB.url));
        Assert.Equal(new[] { "Practise slowly first.", "Use both hands.", "Listen to the song." }, rig.GM.stringTip);
    }
}
