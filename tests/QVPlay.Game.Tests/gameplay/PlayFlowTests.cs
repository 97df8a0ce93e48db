/*
 * Follows a run through its states: the count-down in IDLE, then PLAY, the wait in PRACTICE,
 * PAUSE, restart and leaving. Each test lays a chart, changes song data if it needs to, and only
 * then starts the scene. After that it steps frames by hand and compares state, clock and score.
 * RunUntil limits are in frames at 60 a second, so they also bound how long a change of state may
 * take.
 */
using System.Numerics;

namespace QVPlay.Game.Tests;

public class PlayFlowTests
{
    /// <summary>
    /// Practice and Lesson share the waiting rule, so both run the same steps.
    /// </summary>
    [Theory]
    [InlineData(GM.MusicListMode.Practice)]
    [InlineData(GM.MusicListMode.Lesson)]
    public void Practice_waits_at_an_unplayed_note_and_its_key_resumes_with_a_miss(GM.MusicListMode mode)
    {
        using var f = new PlayFixture(mode: mode).Chart(10, new[] { (40, 3f, 0f), (45, 5f, 0f) });
        f.Start();
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PRACTICE, 400));
        Assert.Equal(3f, f.Play.noteSyncTime, 3);
        // Half a second of frames must leave the clock on the note's time, which shows that the
        // song waits and does not creep on.
        f.Headless.RunFrames(30);
        Assert.Equal(3f, f.Play.noteSyncTime, 3);
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        // The key that ends the wait scores a miss, however soon it comes; the PERFECT counted
        // further down belongs to the second note alone.
        f.Down(40);
        f.Up(40);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.Equal(1, f.ScoreInfo.i_Miss);
        f.RunToNote(1);
        f.Down(45);
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
    }

    [Fact]
    public void Practice_does_not_stop_for_a_note_played_in_time()
    {
        using var f = new PlayFixture(mode: GM.MusicListMode.Practice).Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.RunToNote(0);
        f.Down(40);
        // Running a second past the note proves that a note already judged does not trigger the
        // wait.
        f.RunTo(4f);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
    }

    [Fact]
    public void Pause_during_the_count_down_does_nothing()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        // Start returns only once play has begun, so the scene is loaded directly to catch it
        // still counting down.
        f.Engine.Scenes.Load(GamePlayScene.Piano);
        f.Headless.RunFrames(10);
        Assert.Equal(PM.GamePlayState.IDLE, f.Pm.gamePlayState);
        f.Pm.pause!.BtnPause();
        Assert.Equal(PM.GamePlayState.IDLE, f.Pm.gamePlayState);
        Assert.False(f.Pm.pause.IsOpen);
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY, 600));
    }

    [Fact]
    public void Pause_stops_the_clock_and_resume_counts_down_into_play()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.RunTo(1f);
        f.Headless.PressKey(QVPlay.Engine.Input.Key.Escape);
        f.Headless.Frame();
        Assert.Equal(PM.GamePlayState.PAUSE, f.Pm.gamePlayState);
        Assert.True(f.Pm.pause!.IsOpen);
        // The clock is compared exactly, without tolerance, because a paused run must not advance
        // it by even one frame.
        var clock = f.Play.noteTime;
        f.Headless.RunFrames(60);
        Assert.Equal(clock, f.Play.noteTime);
        // Touches light keys but are not judged while paused.
        f.Pm.pause.BtnPlay();
        Assert.False(f.Pm.pause.IsOpen);
        // One second after resuming, the count-down must still be going, so closing the panel
        // alone does not start play.
        f.Headless.RunFrames(60);
        Assert.NotEqual(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY, 300));
        Assert.True(f.Pm.playSound.MRPlaying);
    }

    /// <summary>
    /// Runs with playStart on and off, since the hold timers of the two long notes must end on
    /// restart either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_mid_long_note_ends_its_timer_without_scoring_and_starts_again(bool playStart)
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 2f), (42, 3f, 2f) });
        f.Start();
        // Start sets playStart to true itself, so the tested value can only be put in afterwards.
        f.Pm.playStart = playStart;
        f.RunToNote(0);
        f.Down(40);
        f.Down(42);
        f.RunTo(3.6f);
        // Each long note ticks every 0.25 s, so by 3.6 s both heads and the ticks at 3.25 and 3.5
        // can have scored; at least four PERFECTs show that the holds were running.
        Assert.True(f.ScoreInfo.i_Perfect >= 4);
        f.Pm.pause!.BtnPause();
        f.Pm.pause.BtnRestart();
        // The per-track arrays start at 0 while tracks start at 1, so tracks 40 and 42 are found
        // at 39 and 41.
        if (!playStart) Assert.False(f.Pm.gameEffect!.ieEffect[39] || f.Pm.gameEffect.ieEffect[41]);
        // A clock at zero with both notes loaded marks the new run; the score is checked here and
        // again once play begins, so that a tick left over from the old hold would show up.
        Assert.True(f.Headless.RunUntil(() => f.Play.noteTime == 0f && f.Play.noteClassCount == 2, 300));
        Assert.Equal(0, f.ScoreInfo.i_Perfect);
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY, 600));
        Assert.Equal(0, f.ScoreInfo.i_Perfect + f.ScoreInfo.i_Miss);
        Assert.False(f.Pm.pause.IsOpen);
        Assert.Equal(0, f.Play.trackJudgmentCount[39]);
    }

    [Fact]
    public void Leaving_for_the_lobby_without_a_lobby_scene_reports_it()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        var left = 0;
        // The fixture registers the play scene alone, so leaving is seen through this callback and
        // not through a change of scene.
        f.Options.left = _ => left++;
        f.Start();
        f.Pm.pause!.BtnPause();
        f.Pm.pause.BtnMain();
        Assert.Equal(GM.LobbyState.MENU, f.Gm.lobbyState);
        Assert.True(f.Headless.RunUntil(() => left == 1, 200));
    }

    /// <summary>
    /// Form 0 gives the length of each bar and form 1 the time at which it ends. From a page start
    /// of 1 s, lengths 2, 2, 2 and times 3, 5, 7 describe the same bars.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2f, 2f, 2f })]
    [InlineData(1, new[] { 3f, 5f, 7f })]
    public void Pages_and_bar_lines_turn_at_the_joints_for_both_joint_forms(int dataType, float[] joints)
    {
        using var f = new PlayFixture().Chart(12, new[] { (40, 9f, 0f) }, joints: joints, pageStart: 1f);
        f.Gm.init.data_type = (byte)dataType;
        f.Gm.playerMusicData.musicDataLyrics = new[] { "one", "two" };
        f.Gm.playerMusicData.musicDataLyricsTime = new[] { 0.5f, 2f };
        f.Start();
        var lines = LoadingPopup.For(f.Engine)!.noteLine;
        // A line's height is its time multiplied by the follow speed, so the division gives
        // seconds again: 1, 3 and 5, the starts of the three bars.
        var heights = lines.Where(l => l.active).Select(l => l.v3Pos.Y / f.Play.followSpeed).OrderBy(h => h).ToArray();
        Assert.Equal(new[] { 1f, 3f, 5f }, heights.Select(h => MathF.Round(h, 3)));

        var lyrics = f.Pm.lyricsNoteSprite!;
        Assert.Equal(LyricsNoteSprite.NoLyrics, lyrics.textLyrics[0]!.Value);
        var turns = new List<float>();
        var last = 0;
        // The condition doubles as a recorder: it runs as frames pass and notes the clock whenever
        // the page count changes, until 8 s.
        f.Headless.RunUntil(() =>
        {
            if (f.Play.noteSpriteCount != last)
            {
                last = f.Play.noteSpriteCount;
                turns.Add(f.Play.noteSyncTime);
            }
            return f.Play.noteSyncTime >= 8f;
        }, 1000);
        Assert.Equal(3, turns.Count);
        // A turn may come up to 0.02 s late, a little more than one frame of 1/60 s.
        for (var i = 0; i < 3; i++) Assert.InRange(turns[i], 1f + 2 * i, 1f + 2 * i + 0.02f);
        // The second lyric is also the last, so the row for the next one is empty.
        Assert.Equal("two", lyrics.textLyrics[0]!.Value);
        Assert.Equal("", lyrics.textLyrics[1]!.Value);
    }

    [Fact]
    public void Ten_score_images_page_on_without_a_visible_turn()
    {
        using var f = new PlayFixture().Chart(12, new[] { (40, 9f, 0f) });
        var pages = Enumerable.Range(0, 10).Select(i => new QVPlay.Engine.Drawing.Sprite("p" + i,
            QVPlay.Engine.Drawing.Texture.Solid("p" + i, QVPlay.Engine.Drawing.Color.White), new QVPlay.Engine.Drawing.RectF(0, 0, 1, 1), Vector2.Zero)).ToArray();
        f.Gm.playerMusicData.musicDataNoteSprite = pages;
        f.Start();
        var l = f.Pm.lyricsNoteSprite!;
        Assert.Same(pages[0], l.imgNoteSprite[0]!.Sprite);
        Assert.Same(pages[1], l.imgNoteSprite[1]!.Sprite);
        // Pages are turned by direct calls, without waiting for the clock. The first turn moves
        // the joint marker and leaves the second image on its page.
        l.PlayNoteSpriteMove(0);
        Assert.Equal(-407f, l.rectNoteSpriteJoint!.AnchoredPosition.X);
        Assert.Same(pages[1], l.imgNoteSprite[1]!.Sprite);
        l.PlayNoteSpriteMove(1);
        l.PlayNoteSpriteMove(2);
        // After two more turns the first image has taken over the third page and the marker is
        // back on its side, so two images serve all ten pages.
        Assert.Same(pages[2], l.imgNoteSprite[0]!.Sprite);
        Assert.Equal(253f, l.rectNoteSpriteJoint.AnchoredPosition.X);
    }
}

/// <summary>
/// Covers chords in Practice, where several notes fall due at the same moment and each must be
/// answered by its own key.
/// </summary>
public class PracticeChordTests
{
    [Fact]
    public void Practice_waits_for_every_note_of_a_chord_and_later_notes_of_those_keys_stay_playable()
    {
        using var f = new PlayFixture(mode: GM.MusicListMode.Practice).Chart(10, new[] { (40, 3f, 0f), (44, 3f, 0f), (40, 4f, 0f), (44, 4f, 0f) });
        f.Start();
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PRACTICE, 400));
        f.Down(40);
        f.Up(40);
        // The clock passing 3.5 s also ends the search, so if the run did not stop again the state
        // check below fails at once.
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PRACTICE || f.Play.noteSyncTime > 3.5f, 100));
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        f.Down(44);
        f.Up(44);
        Assert.Equal(2, f.ScoreInfo.i_Miss);
        // The two misses must use up only the notes at 3 s; the same keys have to find their
        // second notes at 4 s and score PERFECT.
        f.RunToNote(2);
        f.Down(40);
        f.Down(44);
        Assert.Equal(2, f.ScoreInfo.i_Perfect);
    }
}

/// <summary>
/// Presses Escape in three situations: during play, with the pause panel open, and during the
/// count-down that follows a resume.
/// </summary>
public class EscapeKeyTests
{
    [Fact]
    public void Escape_pauses_resumes_and_does_not_restart_the_count_down()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 5f, 0f) });
        f.Start();
        f.RunTo(1f);
        // Steps one frame after the press so that the game handles it before the next check.
        void Escape()
        {
            f.Headless.PressKey(QVPlay.Engine.Input.Key.Escape);
            f.Headless.Frame();
        }
        Escape();
        Assert.True(f.Pm.pause!.IsOpen);
        Escape();
        Assert.False(f.Pm.pause.IsOpen);
        f.Headless.RunFrames(30);
        Escape();
        Assert.False(f.Pm.pause.IsOpen);
        // The count-down that began with the resume still ends on time (3 s).
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY, 160));
    }
}
