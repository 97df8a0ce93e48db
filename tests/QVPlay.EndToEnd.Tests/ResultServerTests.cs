/*
 * Opens the result scene directly with made-up counters and checks the screen, the game's own rows
 * and the server's stored rows. ChooseSong must come before ShowResult, because the scene takes
 * its song, level and mode from the game state. A non-null rankWord marks the end of the ranking
 * step, so the tests for ranked songs wait for it before they read the list or the server. The
 * server is shared by the class, so the tests use different songs and accounts.
 */
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>The result screen against the embedded server: best results, the rank list, lesson pages and its buttons.</summary>
public sealed class ResultServerTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    /// <summary>Shows the result of a run with these counters, as the end of a song does, and waits until it takes clicks.</summary>
    static RM ShowResult(HeadlessHost h, GM.PlayerScoreInfo run)
    {
        // The counters have to be in place before the scene loads, as it works out rate, grade and
        // record from them.
        GM.For(h.Engine).playScoreInfo = run;
        h.Engine.Scenes.Load(ResultScene.Name);
        h.Frame();
        h.Frame();
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true }, 20), "the result never showed");
        return RM.For(h.Engine)!;
    }

    /// <summary>
    /// Puts a song, level and mode into the game state as a choice in the lobby would, with a total
    /// of 100 notes.
    /// </summary>
    static void ChooseSong(GM gm, string id, int difficulty, GM.MusicListMode mode = GM.MusicListMode.Arcade)
    {
        gm.musicListMode = mode;
        var info = gm.listMusicInfo.FirstOrDefault(m => m.musicID == id);
        // MusicInfo is a value type, so a miss gives a default value with a null id, not a null
        // reference. Songs outside the list, such as a book page, then get a hand-made entry.
        if (info.musicID == null) info = new MusicInfo { musicID = id, title = "1", artists = "Tamarind" };
        gm.playMusicSelect = new GM.PlayMusicSelectInfo { musicInfo = info, noteDifficulty = difficulty, totalNumberNote = 100 };
    }

    /// <summary>
    /// Reads a row's text by its position among its children. Inactive ones are included, so hiding
    /// a text does not shift the others. In the list 0 is the name and 1 the score; in the player's
    /// own row 0 is the rank, 1 the name and 2 the score.
    /// </summary>
    static string Shown(SceneObject row, int text)
    {
        var texts = new List<Text>();
        row.GetBehavioursInChildren(texts, includeInactive: true);
        return texts[text].Value;
    }

    /// <summary>
    /// The player starts with 1000 against a rival's 1500. A run of 2345 must replace the best and
    /// take first place, and a later 2000 must change nothing on the screen or the server.
    /// </summary>
    [Fact]
    public void A_new_best_is_saved_and_ranked_a_lower_score_is_not()
    {
        var player = server.Account("best@result.test", "Bestie");
        var rival = server.Account("rival@result.test", "Rival");
        server.Result(rival, "P0002", 3, 1500, 3, 50, 85);
        server.Result(player, "P0002", 3, 1000, 4, 40, 75);
        using var h = server.Lobby(player, setUp: gm =>
        {
            var mine = new AccountMusic { musicID = "P0002" };
            // Level 3 is element 2; this is the old best the new run is compared with.
            mine.difficulty_score[2] = 1000;
            gm.listAccountMusic.Add(mine);
        });
        var gm = GM.For(h.Engine);
        ChooseSong(gm, "P0002", 3);

        var rm = ShowResult(h, new GM.PlayerScoreInfo { i_Score = 2345, i_MaxCombo = 90, i_Perfect = 90, i_Great = 10 });
        var result = rm.result;
        Assert.True(RunUntil(h, () => result.rankWord != null, 30), "the rank list never came");
        Assert.Equal(Result.RankingDone, result.rankWord);
        Assert.True(result.gamePlayScore.objNewRecord!.ActiveSelf);
        // 90 perfect at 4 points and 10 great at 3 give 390, or 97.5 percent, which is cut to 97
        // and not rounded up.
        Assert.Equal("97", result.gamePlayScore.rate!.Value); // 390 of 400 points
        Assert.Equal("Grade_1", result.gamePlayScore.grade!.Sprite?.Name);
        Assert.Equal("2345", result.gamePlayScore.bestScore!.Value);
        Assert.Equal(("90", "10", "0"), (result.gamePlayGrade.perfect!.Value, result.gamePlayGrade.great!.Value, result.gamePlayGrade.miss!.Value));
        // One image per digit, filled from the left: 2345 uses four and leaves the fifth switched
        // off.
        Assert.Equal(4, result.imgScore.Count(i => i.Object.ActiveSelf));
        Assert.Equal("Digit_2", result.imgScore[0].Sprite?.Name);
        Assert.Equal("Digit_5", result.imgScore[3].Sprite?.Name);
        Assert.False(result.imgScore[4].Object.ActiveSelf);
        Assert.Contains("2345", server.Post("QV/DataBase/Piano/pianoAccountMusicRead.php", "accountkey", player));
        // The list, best first, and the player's own row.
        var rows = result.gameRanking.objRank;
        Assert.Equal(("Bestie", "2,345"), (Shown(rows[0], 0), Shown(rows[0], 1)));
        Assert.Equal(("Rival", "1,500"), (Shown(rows[1], 0), Shown(rows[1], 1)));
        var mine = result.gameRanking.myRanking!;
        // the player's own row under their own nickname
        Assert.Equal(("1", "Bestie", "2,345"), (Shown(mine, 0), Shown(mine, 1), Shown(mine, 2)));
        Assert.Equal(1f, result.gameRanking.canvasGroup!.Alpha, 3);

        // This button leads back to the song list, while BtnMain further down leads to the menu;
        // lobbyState tells the two apart.
        h.ClickObject("BtnMusicSelect");
        Assert.True(RunUntil(h, () => LM.For(h.Engine) != null, 20), "the lobby never came");
        Assert.Equal(GM.LobbyState.MUSICLIST, gm.lobbyState);

        // A lower run: nothing sent, nothing marked, the best stays.
        rm = ShowResult(h, new GM.PlayerScoreInfo { i_Score = 2000, i_MaxCombo = 80, i_Perfect = 80, i_Miss = 20 });
        Assert.True(RunUntil(h, () => rm.result.rankWord != null, 30), "the rank list never came again");
        Assert.False(rm.result.gamePlayScore.objNewRecord!.ActiveSelf);
        Assert.Equal("2345", rm.result.gamePlayScore.bestScore!.Value);
        var stored = server.Post("QV/DataBase/Piano/pianoAccountMusicRead.php", "accountkey", player);
        Assert.Contains("2345", stored);
        // The bars on both sides make this match a whole field, so the digits 2000 inside a longer
        // value would not fail the test.
        Assert.DoesNotContain("|2000|", stored);
        h.ClickObject("BtnMain");
        Assert.True(RunUntil(h, () => LM.For(h.Engine) != null, 20), "the lobby never came");
        Assert.Equal(GM.LobbyState.MENU, gm.lobbyState);
        Assert.Empty(server.Errors);
    }

    /// <summary>
    /// A run with every counter at zero still has to create a row here and on the server, but must
    /// not count as a record or earn a rank.
    /// </summary>
    [Fact]
    public void A_first_result_creates_the_row_and_an_unplayed_rank_shows_a_dash()
    {
        var player = server.Account("first@result.test", "Firsty");
        using var h = server.Lobby(player);
        var gm = GM.For(h.Engine);
        ChooseSong(gm, "P0003", 3);
        var rm = ShowResult(h, new GM.PlayerScoreInfo());
        Assert.True(RunUntil(h, () => rm.result.rankWord != null, 30), "the rank list never came");
        // Kept, but a run that scored nothing is no record to announce.
        Assert.False(rm.result.gamePlayScore.objNewRecord!.ActiveSelf);
        Assert.Equal("0", rm.result.gamePlayScore.rate!.Value);
        var row = gm.listAccountMusic.Single(a => a.musicID == "P0003");
        // One entry per level: the level just played, element 2, gets grade 7 and the untouched
        // ones stay at 8.
        Assert.Equal(new[] { 8, 8, 7, 8, 8, 8 }, row.difficulty_grade);
        Assert.Contains("P0003", server.Post("QV/DataBase/Piano/pianoAccountMusicRead.php", "accountkey", player));
        var mine = rm.result.gameRanking.myRanking!;
        Assert.Equal("-", Shown(mine, 0));
    }

    /// <summary>
    /// A book page is noted in the local list of finished pages and in the preferences, not in the
    /// server's song results, and it has no rank list.
    /// </summary>
    [Fact]
    public void A_lesson_page_is_recorded_and_next_loads_the_next_page()
    {
        var player = server.Account("study@result.test", "Student");
        // The book is built before: on a busy machine its first build may outlast the download's patience.
        server.Prepare(QVPlay.Content.Build.ContentPaths.BookBundle(true, "tamarind1"));
        using var h = server.Lobby(player);
        var gm = GM.For(h.Engine);
        gm.studyMode = GM.StudyMode.TAMARIND1;
        // The page's place in the book, counted from 0. The next button moves on from it, so it
        // has to agree with the page id chosen below.
        gm.selectMusicNo = 0;
        ChooseSong(gm, "P9300", 4, GM.MusicListMode.Study);
        var rm = ShowResult(h, new GM.PlayerScoreInfo { i_Score = 500, i_MaxCombo = 5, i_Perfect = 5 });
        Assert.Contains("P9300", LoadingPopup.For(h.Engine)!.studyFinishList.studyFinish);
        Assert.Equal("Tamarind 1 - [ 1 ]", h.Engine.GetService<IPreferences>().GetString(PrefKeys.StudyLast));
        Assert.Equal("500", rm.result.gamePlayScore.bestScore!.Value);
        Assert.Equal(0f, rm.result.gameRanking.canvasGroup!.Alpha); // no rank list for a book page
        Assert.DoesNotContain("P9300", server.Post("QV/DataBase/Piano/pianoAccountMusicRead.php", "accountkey", player));

        h.ClickObject("BtnGameNext");
        Assert.True(RunUntil(h, () => PM.For(h.Engine) != null, 300), "the next page never played");
        // From page 0 the next button reaches index 1, whose id is one higher and whose title
        // counts from 1, hence "2".
        Assert.Equal(("P9301", "2", 1), (gm.playMusicSelect.musicInfo.musicID, gm.playMusicSelect.musicInfo.title, gm.selectMusicNo));
    }
}
