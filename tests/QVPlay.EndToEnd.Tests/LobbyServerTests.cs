/*
 * Drives a headless lobby by key presses and clicks, then checks what the screens show against
 * what the embedded server and the game state hold. ChooseInFreePlay carries most tests from the
 * menu to an open song choice; it relies on Settle to get past the fades and on Lm to reach the
 * current lobby. The server is shared by the whole class, so each test signs in under its own
 * account, and stored results outlive the test that sent them. Replies, builds and fades take many
 * frames, so the tests poll with RunUntil before they assert.
 */
using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>The lobby against the embedded server and built content, driven through its UI.</summary>
public sealed class LobbyServerTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// LM.For is null while another scene is up, so call this only once the lobby is there. A lobby
    /// that comes back after a song must be fetched again.
    /// </summary>
    static LM Lm(HeadlessHost h) => LM.For(h.Engine)!;

    /// <summary>
    /// Runs frames until the lobby exists and no fade is under way. No popup at all counts as
    /// settled too, because the pattern only rejects a popup whose fadeStart is true.
    /// </summary>
    static void Settle(HeadlessHost h, bool realDelta = false)
    {
        // The lobby's start begins the fade out.
        h.Frame();
        // The condition polled below also holds before the fade has begun, so polling without
        // these frames could return too early.
        h.Frame();
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true } && LM.For(h.Engine) != null, 20, realDelta), "the lobby never showed");
    }

    /// <summary>Free play, "Hot Song", the song's card clicked until the choice opens (its cover fetched first).</summary>
    static void ChooseInFreePlay(HeadlessHost h, string id)
    {
        Settle(h);
        h.PressKey(Key.Enter);
        Settle(h);
        var lm = Lm(h);
        var at = lm.categoryMusicInfo.FindIndex(s => s.musicID == id);
        // FindIndex gives -1 for a song that is not in the category, which would otherwise reach
        // ItemAt as an index.
        Assert.True(at >= 0, $"{id} not listed");
        Assert.True(RunUntil(h, () => GM.For(h.Engine).albumCover.ContainsKey(id), 90), "the cover never came");
        // One click need not open the choice, so moving and clicking are tried up to four times
        // and stop as soon as it is open.
        for (var i = 0; i < 4 && !lm.musicChoice.IsOpen; i++)
        {
            // Steps right until the cursor is on the card. With at = 3 and the cursor on 0 that is
            // three presses; with at = 0 it is none. The bound on k ends the loop even if the
            // cursor does not move.
            for (var k = 0; k < at && lm.musicListScroll.i_page != at; k++) h.PressKey(Key.Right);
            h.ClickObject(lm.musicListScroll.ItemAt(at)!.Object);
        }
        Assert.True(lm.musicChoice.IsOpen, "the song choice never opened");
    }

    /// <summary>
    /// Two stored results give a known ranking, and moving to a level nobody has played must clear
    /// both the own result and the list.
    /// </summary>
    [Fact]
    public void The_chosen_songs_best_result_and_rank_come_from_the_server()
    {
        var rival = server.Account("rival@lobby.test", "Rival");
        var player = server.Account("player@lobby.test", "Player");
        // After the level come score, grade, combo and rate. No other test here may store a result
        // for this song and level, or the ranks checked below would shift.
        server.Result(rival, "P0001", 1, 5000, 2, 120, 97);
        server.Result(player, "P0001", 1, 1234, 5, 77, 88);
        using var h = server.Lobby(player, setUp: gm =>
        {
            // The player's own row repeats the numbers sent to the server. Its arrays are indexed
            // by level minus one, so level 1 is element 0.
            var mine = new AccountMusic { musicID = "P0001" };
            mine.difficulty_score[0] = 1234;
            mine.difficulty_combo[0] = 77;
            mine.difficulty_rate[0] = 88;
            mine.difficulty_grade[0] = 5;
            gm.listAccountMusic.Add(mine);
        });
        ChooseInFreePlay(h, "P0001");
        var choice = Lm(h).musicChoice;
        Assert.Equal(1, choice.difficulty); // the first level the song has: Easy, left hand
        // The rank list arrives with a server reply, so its first name is polled for; the other
        // rows are then read without further waiting.
        Assert.True(RunUntil(h, () => choice.musicChoiceRank[0].textNickName!.Value == "Rival", 20), "no rank came");
        Assert.Equal("5,000", choice.musicChoiceRank[0].textScore!.Value);
        Assert.Equal("Player", choice.musicChoiceRank[1].textNickName!.Value);
        // Only two accounts have a result, so the third row stays a dash, and 1,234 below 5,000
        // makes the player second.
        Assert.Equal("-", choice.musicChoiceRank[2].textNickName!.Value);
        Assert.Equal("2", choice.myRank!.Value);
        Assert.Equal("1,234", choice.musicChoiceInfo.textScore!.Value);
        Assert.Equal("77", choice.musicChoiceInfo.textCombo!.Value);
        Assert.Equal("88 %", choice.musicChoiceInfo.textRate!.Value);
        Assert.Equal("Grade_5", choice.musicChoiceInfo.imgGrade!.Sprite?.Name);
        // Another level: its own (empty) result and rank.
        h.PressKey(Key.Right);
        Assert.Equal(2, choice.difficulty);
        Assert.Equal("0", choice.musicChoiceInfo.textScore!.Value);
        // A fixed wait, not a poll for the dash: an emptied row looks the same before and after
        // the reply, so a wrong late answer needs time to show.
        Wait(h, 1);
        Assert.Equal("-", choice.musicChoiceRank[0].textNickName!.Value);
    }

    /// <summary>
    /// Reads the visible cards from their rectangles, then expects covers for them and for as many
    /// songs again after the last one.
    /// </summary>
    [Fact]
    public void Every_card_in_view_gets_its_cover_and_the_next_screenful_comes_ahead_of_the_scroll()
    {
        var player = server.Account("covers@lobby.test", "Covers");
        using var h = server.Lobby(player);
        // Real time between frames: the covers' own time limit must not run out on a busy machine.
        Settle(h, realDelta: true);
        h.PressKey(Key.Enter);
        Settle(h, realDelta: true);
        var lm = Lm(h);
        var gm = GM.For(h.Engine);
        var scroll = lm.musicListScroll;
        var view = scroll.scrollView!.Viewport!.RootRect;
        // A card counts as visible when it overlaps the viewport sideways, even partly. With a
        // view from 0 to 100, a card from 90 to 130 counts and one from 100 to 140 does not.
        var shown = scroll.musicItem.Where(m => m.Object.ActiveSelf && m.Transform.RootRect.X < view.XMax && m.Transform.RootRect.XMax > view.X)
            .Select(m => m.no).OrderBy(n => n).ToList();
        Assert.True(shown.Count >= 5, $"{shown.Count} cards in view");
        // With cards 0 to 5 in view this is 6 to 11, cut off at the end of the category.
        var ahead = Enumerable.Range(shown[^1] + 1, shown.Count).Where(n => n < lm.categoryMusicInfo.Count).ToList();
        string Id(int no) => lm.categoryMusicInfo[no].musicID;
        Assert.True(RunUntil(h, () => shown.Concat(ahead).All(n => gm.albumCover.ContainsKey(Id(n))), 60, realDelta: true),
            "covers missing: " + string.Join(", ", shown.Concat(ahead).Where(n => !gm.albumCover.ContainsKey(Id(n))).Select(Id)));
        // A cover in the dictionary does not prove that the card shows it, so each visible card
        // must also have let go of the default sprite.
        var fallback = gm.albumCover[MusicListScroll.DefaultCover];
        foreach (var no in shown) Assert.NotSame(fallback, scroll.ItemAt(no)!.albumCover!.Sprite);
    }

    /// <summary>
    /// Follows one song through refusal, consent, play, result, return, a second start and a
    /// replay. The steps build on each other: the consent given midway is what lets the later start
    /// go without a question.
    /// </summary>
    [Fact]
    public void A_song_is_asked_for_once_then_played_by_autoplay_and_the_lobby_comes_back_on_it()
    {
        // The song and its preview are built before: on a busy machine their first build may outlast the preview's patience.
        server.Prepare(QVPlay.Content.Build.ContentPaths.SongBundle(true, "P0008"));
        using var h = server.Lobby("");
        // A player, not a manager: the device check is asked and this device holds the login.
        var player = server.AccountOn(h, "path@lobby.test", "PathPlayer");
        // Set before the song starts; the run then plays itself, which is why a rate of 100 and no
        // misses can be expected later.
        h.Engine.SetService(new PlayRunOptions { autoPlay = true });
        ChooseInFreePlay(h, "P0008");
        var lm = Lm(h);
        var gm = GM.For(h.Engine);
        // The list's music plays until the preview takes over.
        Assert.Equal("Lobby_List.ogg", lm.lobbySound.audioSourceBGM!.Clip?.Name);
        // Both the flag and the audio source are checked, so a preview that is marked as playing
        // but has no sound yet keeps the wait going.
        Assert.True(RunUntil(h, () => lm.musicChoice.isAudioPlay && lm.musicChoice.audioSource!.IsPlaying, 300),
            $"no preview (playing {lm.musicChoice.isAudioPlay}, clip {lm.musicChoice.audioSource!.Clip?.Name ?? "none"}); last log lines:\n"
            + string.Join("\n", h.Engine.Log.Recent.TakeLast(30)));
        Assert.False(lm.lobbySound.audioSourceBGM.IsPlaying);

        h.PressKey(Key.Enter);
        Assert.True(RunUntil(h, () => lm.msgPopup.IsOpen, 90), "no download question");
        Assert.StartsWith(gm.languageText["selectMusic"], lm.msgPopup.textMsg!.Value);
        // Closing the question refuses the song: the choice closes as well and no version is noted
        // for it.
        h.ClickObject(lm.msgPopup.objClose!);
        Assert.False(lm.musicChoice.IsOpen);
        Assert.DoesNotContain(gm.qvVer, v => v.key == "P0008");

        h.ClickObject(lm.musicStart.imgStartButton!.Object);
        h.PressKey(Key.Enter);
        Assert.True(RunUntil(h, () => lm.msgPopup.IsOpen, 90), "no second question");
        h.PressKey(Key.Enter);
        // kept under the version the catalogue gives it
        Assert.Contains(gm.qvVer, v => v.key == "P0008" && v.value == gm.listMusicInfo.Single(m => m.musicID == "P0008").ver);
        // Agreeing also ends the preview, before the play scene arrives.
        Assert.False(lm.musicChoice.isAudioPlay);

        Assert.True(RunUntil(h, () => PM.For(h.Engine) != null, 300), "the play scene never came");
        Assert.True(RunUntil(h, () => RM.For(h.Engine)?.result.rankWord != null, 600), "the result never came");
        Assert.Equal("100", RM.For(h.Engine)!.result.gamePlayScore.rate!.Value);
        // The result can be complete while the fade still covers it, so the click on its button
        // waits for the fade.
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true }, 20), "the result stays covered");
        h.ClickObject(h.Engine.Find("BtnMusicSelect")!);
        Assert.True(RunUntil(h, () => LM.For(h.Engine) != null, 60), "the lobby never came back");
        Settle(h);
        Assert.Equal(GM.LobbyState.MUSICLIST, gm.lobbyState);
        var score = gm.playScoreInfo;
        Assert.True(score.i_Perfect > 0 && score.i_Miss == 0, $"perfect {score.i_Perfect}, miss {score.i_Miss}");
        // The best result is kept here and on the server.
        var row = gm.listAccountMusic.Single(a => a.musicID == "P0008");
        // The rows are indexed from 0 and the levels from 1.
        var d = gm.playMusicSelect.noteDifficulty - 1;
        // A rate of 100 is kept as grade 0, the same value an untouched int would have, so the
        // score and rate beside it show that the row was written.
        Assert.Equal((score.i_Score, 0, 100), (row.difficulty_score[d], row.difficulty_grade[d], row.difficulty_rate[d]));
        var stored = server.Post("QV/DataBase/Piano/pianoAccountMusicRead.php", "accountkey", player);
        Assert.Contains("P0008", stored);
        Assert.Contains(score.i_Score.ToString(System.Globalization.CultureInfo.InvariantCulture), stored);
        lm = Lm(h);
        Assert.Empty(server.Errors);
        var cursor = lm.musicListScroll.i_page;
        Assert.True(cursor >= 0, $"no cursor: {lm.categoryMusicInfo.Count} songs, {lm.musicListScroll.itemCount} cards, {gm.lobbyState} {gm.musicListMode} {lm.tempLobbyState} shown {lm.musicListInfo.IsShown} popup {lm.msgPopup.IsOpen} {lm.msgPopup.textMsg!.Value}");
        // The cursor must be back on the song just played, not merely on some card.
        Assert.True("P0008" == lm.categoryMusicInfo[cursor].musicID, $"cursor {cursor} on {string.Join(",", lm.categoryMusicInfo.Select(s => s.musicID))} sel {gm.selectMusicNo} id '{gm.playMusicSelect.musicInfo.musicID}'");

        // Agreed once: the same version starts without a question.
        h.ClickObject(lm.musicStart.imgStartButton!.Object);
        Assert.True(lm.musicChoice.IsOpen);
        h.PressKey(Key.Enter);
        // Checked right after the key, as the version noted earlier matches; the wait for the play
        // scene then shows that the start really went ahead.
        Assert.False(lm.msgPopup.IsOpen);
        Assert.True(RunUntil(h, () => PM.For(h.Engine) != null, 300), "the second start never came");

        // Replay from the result: the same song again.
        Assert.True(RunUntil(h, () => RM.For(h.Engine)?.result.rankWord != null, 600), "the second result never came");
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true }, 20), "the result stays covered");
        h.ClickObject(h.Engine.Find("BtnGameReStart")!);
        Assert.True(RunUntil(h, () => PM.For(h.Engine) != null, 60), "the replay never started");
        Assert.Equal("P0008", gm.playMusicSelect.musicInfo.musicID);
        Assert.Empty(server.Errors);
    }

    /// <summary>
    /// Presses Enter at every stage of a start and counts the load lines in the log to show that
    /// only one start went through.
    /// </summary>
    [Fact]
    public void Enter_pressed_again_while_a_song_starts_starts_it_once()
    {
        // Noting the catalogue's version as already agreed skips the download question, so the
        // first Enter goes straight to the start.
        using var h = server.Lobby("", setUp: gm => gm.qvVer.Add(new QVVer { key = "P0001", value = gm.listMusicInfo.Single(m => m.musicID == "P0001").ver }));
        server.AccountOn(h, "twice@lobby.test", "Twice");
        ChooseInFreePlay(h, "P0001");
        h.PressKey(Key.Enter);
        // Under the device check, under the fade, and while the song loads.
        h.PressKey(Key.Enter);
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is { fadeStart: true }, 20), "no fade");
        h.PressKey(Key.Enter);
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true }, 20), "the fade never ended");
        // A player hammering the key until the song shows.
        Assert.True(RunUntil(h, () =>
        {
            // Enter is pressed only while the lobby exists, so no press reaches the play scene
            // once it is up.
            if (LM.For(h.Engine) != null) h.PressKey(Key.Enter);
            return PM.For(h.Engine) != null;
        }, 300), "the play scene never came");
        // Time for a second start to leave its own line in the log before the lines are counted.
        Wait(h, 3);
        Assert.Single(h.Engine.Log.Recent, l => l.StartsWith("song load:", StringComparison.Ordinal));
        Assert.Empty(server.Errors);
    }

    /// <summary>
    /// The second login takes the account away from this device, so the check made when a song
    /// starts must refuse, say so and forget the stored account.
    /// </summary>
    [Fact]
    public void A_login_taken_over_on_another_device_sends_the_player_back_to_the_start()
    {
        using var h = server.Lobby("");
        server.AccountOn(h, "moved@lobby.test", "Moved");
        // The same account logs in elsewhere.
        server.Login("moved@lobby.test", "another-device");
        var splash = 0;
        // Registers a stand-alone counter under the scene's name, so the return to the start can
        // be counted without running that scene.
        h.Engine.Scenes.Register("Splash", _ => splash++);
        ChooseInFreePlay(h, "P0001");
        var lm = Lm(h);
        h.PressKey(Key.Enter);
        Assert.True(RunUntil(h, () => lm.msgPopup.IsOpen, 20), "no message");
        // The language table holds the line break as a backslash and an n, while the popup shows a
        // real one.
        Assert.Equal(GM.For(h.Engine).languageText["deviceLogin"].Replace("\\n", "\n", StringComparison.Ordinal), lm.msgPopup.textMsg!.Value);
        Assert.False(lm.musicChoice.choice);
        h.PressKey(Key.Enter);
        Assert.Equal(1, splash);
        Assert.False(h.Engine.GetService<QVPlay.Engine.Prefs.IPreferences>().HasKey(PrefKeys.AccountKey));
        Assert.Null(LoadingPopup.For(h.Engine));
        Assert.Empty(server.Errors);
    }
}
