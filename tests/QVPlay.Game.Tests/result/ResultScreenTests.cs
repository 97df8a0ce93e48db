/*
 * Plays a four-note song by autoplay to its end and follows what the result screen does with the
 * run. The scripted server supplies the replies and records what was sent, so the test can compare
 * three views of one score: the screen, the form that was posted and the local best in GM. Replies
 * are scripted before the song starts, because a path without a script is answered with 404. The
 * last step clicks back to the lobby.
 */
using QVPlay.Engine.Ui;
using QVPlay.Game.Tests.Net;

namespace QVPlay.Game.Tests.Result;

/// <summary>The result screen a song's end opens, against a scripted server, and its way back to the music list.</summary>
public sealed class ResultScreenTests : IDisposable
{
    const string Rank = "QV/DataBase/Piano/pianoMusicRankMy.php";
    const string ResultAdd = "QV/DataBase/Piano/pianoAccountMusicResultAdd.php";

    readonly ScriptedServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Texts are picked by their position among the row's children, inactive ones included, so
    /// reordering the texts in a row changes what an index means here.
    /// </summary>
    static string Shown(Engine.SceneObject row, int text)
    {
        var texts = new List<Text>();
        row.GetBehavioursInChildren(texts, includeInactive: true);
        return texts[text].Value;
    }

    [Fact]
    public void A_finished_first_run_is_shown_kept_as_a_new_best_and_ranked_then_Music_List_goes_back_to_the_list()
    {
        _server.Answer(ResultAdd, "success\nSuccesfully Created AccountMusicResultAddList!");
        _server.Answer("QV/DataBase/Piano/pianoMusicResultCount.php", "success\nok");
        // After the two leading lines come the ranked players as score, grade and name; the last
        // line is the player's own, as place, score and grade.
        _server.Answer(Rank, "success\n" + MusicRank.Phrase + "\n9000|0|Rival\n1234|2|Someone\n2|8000|0");
        var song = new MusicInfo { musicID = "T1", title = "Test Song", artists = "Tester" };
        using var f = new PlayFixture(autoPlay: true, seed: p => p.SetString(PrefKeys.AccountKey, "KEY"),
            loaded: new LoadedGame(true, new Account { userName = "Player", logo = "1" }) { Catalogue = [song] });
        f.Gm.url = _server.Host;
        f.Chart(3f, [(40, 1f, 0f), (42, 1.5f, 0f), (44, 2f, 0f), (45, 2.5f, 0f)]).Start();

        Assert.True(f.Headless.RunUntil(() => RM.For(f.Engine) != null, 3000), "the song's end never opened the result");
        var result = RM.For(f.Engine)!.result;
        // The replies arrive over real HTTP, so the frames are run against real time. Both
        // conditions are needed: the rank word may be set while the cover still hides the screen.
        // A popup that no longer exists counts as lifted.
        Assert.True(RealTimeFrames.RunUntil(f.Headless, () => result.rankWord != null && LoadingPopup.For(f.Engine) is not { fadeStart: true }, realDelta: true),
            "the rank list never came or the cover never lifted");
        var run = f.Gm.playScoreInfo;
        Assert.Equal((4, 0), (run.i_Perfect, run.i_Miss));
        Assert.Equal(Results.Result.RankingDone, result.rankWord);
        // What the run scored, on the screen and as the account's best, sent once as a new row.
        Assert.Equal(("4", "0", "100"), (result.gamePlayGrade.perfect!.Value, result.gamePlayGrade.miss!.Value, result.gamePlayScore.rate!.Value));
        var digits = run.i_Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(digits, result.gamePlayScore.bestScore!.Value);
        // One digit image is active for each digit of the score, and the spare ones stay hidden.
        Assert.Equal(digits.Length, result.imgScore.Count(i => i.Object.ActiveSelf));
        Assert.True(result.gamePlayScore.objNewRecord!.ActiveSelf);
        // Single fails on a second request to this path as well as on none.
        var sent = ScriptedServer.Fields(Assert.Single(_server.Requests, r => r.Path == ResultAdd));
        Assert.Contains(KeyValuePair.Create("musicid", "T1"), sent);
        Assert.Contains(KeyValuePair.Create("score", digits), sent);
        Assert.Contains(KeyValuePair.Create("scoreField", "difficulty4_score"), sent);
        // Index 3 holds the same difficulty that the form names difficulty4_score.
        Assert.Equal(run.i_Score, f.Gm.listAccountMusic.Single(a => a.musicID == "T1").difficulty_score[3]);
        // The rank list as the server tells it, and the player's own row under their own name.
        var rows = result.gameRanking.objRank;
        Assert.Equal(("Rival", "9,000"), (Shown(rows[0], 0), Shown(rows[0], 1)));
        Assert.Equal(("Someone", "1,234"), (Shown(rows[1], 0), Shown(rows[1], 1)));
        var mine = result.gameRanking.myRanking!;
        // Place and score come from the reply's last line, 2|8000|0, which carries no name; the
        // name is taken from the loaded account.
        Assert.Equal(("2", "Player", "8,000"), (Shown(mine, 0), Shown(mine, 1), Shown(mine, 2)));

        f.Headless.ClickButton("BtnMusicSelect");
        Assert.True(RealTimeFrames.RunUntil(f.Headless, () => LM.For(f.Engine) != null, realDelta: true), "the lobby never came");
        Assert.Equal(GM.LobbyState.MUSICLIST, f.Gm.lobbyState);
    }
}
