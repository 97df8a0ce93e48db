/*
 * Checks how the overlay loads and saves favourite songs and finished lessons. Most tests script
 * the server's reply, call the popup, wait in Settle and compare both the lists and the posted
 * form. The favourites are held twice, as ids and as the matching songs, and the two must change
 * together. The last test saves and reloads through a loopback server to show that both ends agree
 * on the format.
 */
using QVPlay.Game.Tests.Net;
using QVPlay.Testing.Server;

namespace QVPlay.Game.Tests.Content;

/// <summary>The overlay's favourites and finished lessons: replies read against a scripted listener, round trips against the real server.</summary>
public sealed class FavoritesTests : IDisposable
{
    readonly ScriptedServer _server = new();
    readonly NetRig _rig;
    readonly LoadingPopup _popup;

    public FavoritesTests()
    {
        _rig = new NetRig(_server.Host);
        _popup = _rig.Game.Engine.CreateObject("overlay").AddBehaviour<LoadingPopup>();
        // Favourite ids are matched against this song list; an id that is not in it has no song to
        // show.
        _rig.GM.listMusicInfo.AddRange(new[] { "a", "b", "c" }.Select(id => new MusicInfo { musicID = id, title = "T" + id }));
        _rig.Prefs.SetString(PrefKeys.AccountKey, "KEY");
    }

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Waits for the engine's tasks as well as the requests, since a request reaches the server
    /// before its reply has been read into the lists. More requests than asked for also pass here,
    /// so the tests check the exact number themselves.
    /// </summary>
    void Settle(int requests) =>
        Assert.True(_rig.RunUntil(() => _server.Requests.Count >= requests && _rig.Game.Engine.Tasks.Count == 0),
            $"{_server.Requests.Count} of {requests} requests arrived, {_rig.Game.Engine.Tasks.Count} tasks running");

    /// <summary>
    /// In the first row zz stays in the ids but gets no song, and the reply's order is kept. The
    /// other rows give no usable list and must leave both lists empty.
    /// </summary>
    [Theory]
    [InlineData("success|Succesfully Favorite!|{\"favorites\":[\"c\",\"zz\",\"a\"]}", "c zz a", "c a")]
    [InlineData("success|no Favorite", "", "")]
    [InlineData("success|Succesfully Favorite!|not json", "", "")]
    [InlineData("success|Succesfully Favorite!", "", "")]
    [InlineData("success|?|{\"favorites\":[\"a\"]}", "", "")]
    [InlineData("", "", "")]
    public void Favourites_read(string body, string ids, string songs)
    {
        // Old entries are put in first, to show that a failed load clears them too instead of
        // leaving stale favourites.
        _popup.favoritesList.favorites.Add("old");
        _popup.FavoritesMusic.Add(new MusicInfo { musicID = "old" });
        _server.Answer("QV/DataBase/favoritesRead.php", body);
        _popup.FavoritesLoad();
        Settle(1);
        Assert.Equal(ids, string.Join(" ", _popup.favoritesList.favorites));
        Assert.Equal(songs, string.Join(" ", _popup.FavoritesMusic.Select(m => m.musicID)));
        Assert.Equal("accountkey=KEY&instrument=piano&type=1", _server.Requests.Single().Body);
    }

    [Fact]
    public void Saving_changes_the_lists_at_once_and_removes_only_a_first_occurrence()
    {
        _popup.FavoritesSave("a", true);
        _popup.FavoritesSave("b", true);
        _popup.FavoritesSave("a", true);
        _popup.FavoritesSave("a", false);
        // The saves build a, b, a; the removal takes the first a and leaves b, a. This is checked
        // before any reply has been waited for.
        Assert.Equal(new[] { "b", "a" }, _popup.favoritesList.favorites);
        Assert.Equal(new[] { "b", "a" }, _popup.FavoritesMusic.Select(m => m.musicID));
        Settle(4);
        // each post carries the whole list as it was; they are not serialised, so they may arrive in any order
        var sent = _server.Requests.Select(ScriptedServer.Fields).ToList();
        Assert.All(sent, fields => Assert.Equal(new[] { "accountkey", "favorites", "instrument", "type" }, fields.Select(f => f.Key)));
        // The four posts are sorted because their arrival order is not fixed. Index 1 is the
        // favorites field, as the check above has just confirmed.
        Assert.Equal(new[] { "a", "a b", "a b a", "b a" },
            sent.Select(f => string.Join(" ", QVPlay.Engine.Json.JsonText.FromJson<FavoritesList>(f[1].Value).favorites)).Order());
    }

    /// <summary>
    /// Ids are split at the bars, trimmed, and empty parts dropped, so " a |b|" gives a and b. The
    /// last two rows carry a list but fail on the words before it.
    /// </summary>
    [Theory]
    [InlineData("success|Succesfully Favorite!| a |b|", "a b")]
    [InlineData("success|Succesfully Favorite!|", "")]
    [InlineData("success|no Favorite Succesfully Favorite!|a|", "")]
    [InlineData("nope|Succesfully Favorite!|a|", "")]
    public void Finished_lessons_read(string body, string ids)
    {
        _popup.studyFinishList.studyFinish.Add("old");
        _server.Answer("QV/DataBase/Piano/pianoFavoriteRead.php", body);
        _popup.StudyFinishLoad();
        Settle(1);
        Assert.Equal(ids, string.Join(" ", _popup.studyFinishList.studyFinish));
        Assert.Equal("accountkey=KEY&type=2", _server.Requests.Single().Body);
    }

    [Fact]
    public async Task Both_lists_round_trip_through_the_real_server()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var rig = new NetRig(server.Host);
        // A random part keeps the nickname and address from clashing with an account that already
        // exists.
        var name = "Fav" + Guid.NewGuid().ToString("N")[..6];
        Assert.Equal("Succesfully", rig.Word((db, a) => db.IEServerMembership(name + "@example.com", "secret pw", name, "1", a)));
        Assert.Equal("Login Succesfully", rig.Word((db, a) => db.IEServerQVLogin(name + "@example.com", "secret pw", a)));
        // The song list has to be loaded before the favourites, or their ids could not be turned
        // into titles.
        Assert.Null(rig.Word((db, a) => db.IEServerQVMusicList(a)));
        var popup = rig.Game.Engine.CreateObject("overlay").AddBehaviour<LoadingPopup>();

        popup.FavoritesSave("Song02", true);
        // Posts carry the whole list and may overtake each other, so the first must finish before
        // the second is sent, or the shorter list could be stored last.
        Assert.True(rig.RunUntil(() => rig.Game.Engine.Tasks.Count == 0));
        popup.FavoritesSave("Song01", true);
        popup.StudyFinishSave("Song01");
        Assert.True(rig.RunUntil(() => rig.Game.Engine.Tasks.Count == 0));
        popup.FavoritesLoad();
        popup.StudyFinishLoad();
        // Loading empties the list at once, so what appears later must have come from the server
        // and not from the saves above.
        Assert.Empty(popup.favoritesList.favorites);
        Assert.True(rig.RunUntil(() => rig.Game.Engine.Tasks.Count == 0));
        Assert.Equal(new[] { "Song02", "Song01" }, popup.favoritesList.favorites);
        Assert.Equal(new[] { "Evening Waltz", "Morning Walk" }, popup.FavoritesMusic.Select(m => m.title));
        Assert.Equal(new[] { "Song01" }, popup.studyFinishList.studyFinish);
    }
}
