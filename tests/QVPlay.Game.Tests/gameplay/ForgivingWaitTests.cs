/*
 * Checks the practice mode in which the song stops at a note until the player answers it, with the
 * forgiving option on or off. Waiting builds a chart, starts it and returns once the song has
 * stopped at the first note; Down and Up then press keys and run one frame each so that the game
 * reacts. The tests read the play state, the miss count and the judgment count per track to see
 * whether the wait has ended and which notes it used up.
 */
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests;

public class ForgivingWaitTests
{
    // The computer keyboard's top row from Q is C4 (key 40): Q C4, W D4 (42), E E4 (44), R F4 (45), T G4 (47).
    static PlayFixture Waiting(bool forgiving, params (int track, float time, float hold)[] notes) => Waiting(true, forgiving, notes);

    static PlayFixture Waiting(bool piano, bool forgiving, params (int track, float time, float hold)[] notes)
    {
        var f = new PlayFixture(piano: piano, mode: GM.MusicListMode.Practice, seed: p => p.SetInt(PrefKeys.PracticeForgivingWait, forgiving ? 1 : 0));
        f.Chart(10, notes).Start();
        // The limit of 600 frames turns a song that does not stop into a failure with a message.
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PRACTICE, 600), "the song never waited");
        // The clock must stand exactly at the earliest note, not a frame past it.
        Assert.Equal(notes.Min(n => n.time), f.Play.noteSyncTime, 3);
        return f;
    }

    static void Down(PlayFixture f, Key key)
    {
        // The press is stamped with the current headless clock, and the frame that follows lets
        // the game handle it.
        f.Headless.KeyDown(key, at: f.Headless.Clock);
        f.Headless.Frame();
    }

    static void Up(PlayFixture f, Key key)
    {
        f.Headless.KeyUp(key);
        f.Headless.Frame();
    }

    /// <summary>
    /// Keys are numbered from 1 and the sprites from 0, so key 45 is sprite 44.
    /// </summary>
    static Engine.Drawing.Color KeyColor(PlayFixture f, int key) => LoadingPopup.For(f.Engine)!.keyboard!.keyboardSprite[key - 1]!.Color;

    [Fact]
    public void A_wrong_key_lights_red_and_does_not_end_the_wait_the_right_one_does()
    {
        using var f = Waiting(true, (40, 3f, 0f), (44, 6f, 0f));
        var normal = KeyColor(f, 45);
        Down(f, Key.R);
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        Assert.Equal(ForgivingWait.WrongColor, KeyColor(f, 45));
        Up(f, Key.R);
        f.Headless.RunSeconds(ForgivingWait.WrongShowSeconds + 0.1f);
        Assert.Equal(normal, KeyColor(f, 45));
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        // A wrong key costs nothing while the song waits.
        Assert.Equal(0, f.ScoreInfo.i_Miss);
        Down(f, Key.Q);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        // A note that made the song wait counts as a miss even when its right key is then pressed.
        Assert.Equal(1, f.ScoreInfo.i_Miss);
    }

    [Theory]
    [InlineData(Key.Q, Key.E, Key.T)]
    [InlineData(Key.T, Key.Q, Key.E)]
    public void A_chord_waits_until_all_its_keys_are_down_in_any_order(Key first, Key second, Key third)
    {
        // The note at 3.02 s still belongs to the chord at 3 s, while the second note on key 40 at
        // 6 s must not be drawn into it.
        using var f = Waiting(true, (40, 3f, 0f), (44, 3.02f, 0f), (47, 3f, 0f), (40, 6f, 0f));
        Down(f, first);
        Down(f, second);
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        // A key let go before the chord is complete no longer counts.
        Up(f, first);
        Down(f, third);
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        Down(f, first);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.Equal(3, f.ScoreInfo.i_Miss);
        // All three chord notes are judged once; the counts are indexed from 0, hence k - 1.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { 40, 44, 47 }.Select(k => f.Play.trackJudgmentCount[k - 1]));
    }

    [Fact]
    public void Without_the_option_the_first_chord_key_ends_the_wait()
    {
        using var f = Waiting(false, (40, 3f, 0f), (44, 3f, 0f));
        Down(f, Key.E);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        // Index 39 is key 40. Its note is still open, because without the option only the key that
        // was pressed is answered.
        Assert.Equal(0, f.Play.trackJudgmentCount[39]);
    }

    [Fact]
    public void Playing_the_next_note_moves_the_player_on_after_the_grace_time()
    {
        using var f = Waiting(true, (40, 3f, 0f), (42, 3.5f, 0f), (44, 6f, 0f));
        // W is D4 (42), the note after the awaited C4 (40), so this counts as skipping ahead
        // rather than as a wrong key.
        Down(f, Key.W);
        Up(f, Key.W);
        f.Headless.RunSeconds(ForgivingWait.GraceSeconds * 0.6f);
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        // 0.6 and 0.5 of the grace time make 1.1 in all, so the limit is crossed during this
        // second stretch.
        f.Headless.RunSeconds(ForgivingWait.GraceSeconds * 0.5f);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.Equal(1, f.ScoreInfo.i_Miss);
        // The skipped note is closed as the one miss; left open, it would hold the song again.
        Assert.Equal(1, f.Play.trackJudgmentCount[39]);
        // The song goes on to the next note, which waits for its own key.
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PRACTICE, 120));
        Assert.Equal(3.5f, f.Play.noteSyncTime, 3);
    }

    [Fact]
    public void A_skip_put_right_within_the_grace_time_plays_on_as_usual()
    {
        using var f = Waiting(true, (40, 3f, 0f), (42, 3.5f, 0f));
        Down(f, Key.W);
        Down(f, Key.Q);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        f.Headless.RunSeconds(ForgivingWait.GraceSeconds);
        // Waiting out the grace time afterwards adds no second miss, so the right key has
        // cancelled the pending skip.
        Assert.Equal(1, f.ScoreInfo.i_Miss);
    }

    [Fact]
    public void On_the_drums_a_chord_goes_on_once_each_pad_was_struck_and_a_wrong_pad_lights_red()
    {
        // Snare (D, track 4) and kick (Space, track 5) together; the crash (A, track 1) is wrong.
        using var f = Waiting(false, true, (4, 3f, 0f), (5, 3f, 0f), (4, 6f, 0f));
        var crash = f.Pm.drumKeyboard!.objAnim!.Children[0].GetBehaviour<Engine.World.SpriteRenderer>()!;
        Down(f, Key.A);
        Up(f, Key.A);
        Assert.Equal(ForgivingWait.WrongColor, crash.Color);
        Down(f, Key.D);
        Up(f, Key.D);
        // The snare has already been released and still counts: drum pads only need to be struck,
        // unlike piano chord keys, which must be down together.
        Assert.Equal(PM.GamePlayState.PRACTICE, f.Pm.gamePlayState);
        Down(f, Key.Space);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.Equal(2, f.ScoreInfo.i_Miss);
    }
}
