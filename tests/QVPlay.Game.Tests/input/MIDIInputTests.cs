/*
 * Sends MIDI text messages to the GamePlay object by name and checks what they do to held keys,
 * key faces and the score. A message has four fields split by bars, with status, note and velocity
 * after the first. SendMessage acts at once, so bkey and ScoreInfo are read without running a
 * frame. What a note-on does depends on the game state and the music mode, so the tests cover
 * count-down, play and pause.
 */
using QVPlay.Engine.Animation;

namespace QVPlay.Game.Tests;

public class MIDIInputTests
{
    // Messages go in the way the driver sends them: by name to the scene object "GamePlay".
    static void Send(PlayFixture f, string operation, string midi) =>
        Assert.True(f.Engine.Find("GamePlay")!.SendMessage(operation, midi), $"nobody took {operation}");

    static void On(PlayFixture f, string midi) => Send(f, "MidiMessageNoteOn", midi);
    static void Off(PlayFixture f, string midi) => Send(f, "MidiMessageNoteOff", midi);
    /// <summary>
    /// Carries note-on and note-off through one operation, so the receiver must tell them apart by
    /// status and velocity.
    /// </summary>
    static void Combined(PlayFixture f, string midi) => Send(f, "MidiIOSMessageNoteOnOff", midi);

    /// <summary>
    /// Compares with the pressed white face only, so it works for white keys; for a black key it
    /// would return false even while pressed.
    /// </summary>
    static bool Lit(PlayFixture f, int key)
    {
        var kb = LoadingPopup.For(f.Engine)!.keyboard!;
        return kb.keyboardSprite[key - 1]!.Sprite == kb.keyboardSpriteWhite[0];
    }

    /// <summary>
    /// Adds up the five grades with misses included, so zero means that no note has been pressed or
    /// missed yet.
    /// </summary>
    static int Judged(PlayFixture f)
    {
        var s = f.ScoreInfo;
        return s.i_Perfect + s.i_Great + s.i_Good + s.i_Bad + s.i_Miss;
    }

    [Fact]
    public void A_note_on_in_play_presses_its_key_on_time_and_the_note_off_releases_it()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.RunToNote(0);
        On(f, "0|144|60|100");
        Assert.True(f.Play.bkey[39]);
        Assert.True(Lit(f, 40));
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        // The spaces around the fields must not stop the message from being read.
        Off(f, " 0 | 128 | 60 | 0 ");
        Assert.False(f.Play.bkey[39]);
        Assert.False(Lit(f, 40));
    }

    /// <summary>
    /// Notes 20 and 109 sit just outside the keyboard's range of 21 to 108.
    /// </summary>
    [Theory]
    [InlineData("0|144|60|2")] // too soft
    [InlineData("0|144|20|100")] // below the keyboard
    [InlineData("0|144|109|100")] // above it
    [InlineData("")]
    [InlineData("0|144|60")]
    [InlineData("0|144|sixty|100")]
    [InlineData("0|144|60|1e2")]
    [InlineData("garbage")]
    public void Soft_off_keyboard_and_malformed_note_ons_press_nothing_and_leave_no_trace(string midi)
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.RunToNote(0);
        // Taken before the messages go in, so that the last check can show that bad input adds no
        // log line.
        var lines = f.Engine.Log.Recent.Count;
        On(f, midi);
        Combined(f, midi);
        Off(f, midi);
        Assert.DoesNotContain(true, f.Play.bkey);
        Assert.Equal(0, Judged(f));
        Assert.Equal(lines, f.Engine.Log.Recent.Count);
    }

    [Fact]
    public void Arcade_ignores_note_ons_before_the_count_down_ends_and_while_paused()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        // Loads the scene directly where other tests call Start, so the count-down can be caught
        // in its IDLE state.
        f.Engine.Scenes.Load(GamePlayScene.Piano);
        f.Headless.RunFrames(10);
        Assert.Equal(PM.GamePlayState.IDLE, f.Pm.gamePlayState);
        On(f, "0|144|60|100");
        Assert.False(f.Play.bkey[39] || Lit(f, 40));
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY, 1200));
        f.Pm.pause!.BtnPause();
        Assert.Equal(PM.GamePlayState.PAUSE, f.Pm.gamePlayState);
        On(f, "0|144|60|100");
        Combined(f, "0|144|60|100");
        Assert.False(f.Play.bkey[39] || Lit(f, 40));
    }

    [Theory]
    [InlineData(GM.MusicListMode.Practice)]
    [InlineData(GM.MusicListMode.StudyPractice)]
    [InlineData(GM.MusicListMode.Lesson)]
    public void Waiting_modes_pass_presses_on_and_a_press_while_paused_lights_the_key_unjudged(GM.MusicListMode mode)
    {
        using var f = new PlayFixture(mode: mode).Chart(10, new[] { (40, 3f, 0f), (45, 5f, 0f) });
        f.Start();
        f.RunToNote(0);
        On(f, "0|144|60|100");
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Off(f, "0|128|60|0");
        f.Pm.pause!.BtnPause();
        Assert.Equal(PM.GamePlayState.PAUSE, f.Pm.gamePlayState);
        // Note 65 is key 45, which the chart expects at 5 s, so a press let through to judging
        // could show up in the count. Only the face may change while paused.
        On(f, "0|144|65|100");
        Assert.True(Lit(f, 45));
        Assert.False(f.Play.bkey[44]);
        Assert.Equal(1, Judged(f));
        // The release in pause reaches play too and, with the key never held, changes nothing.
        Off(f, "0|128|65|0");
        Assert.False(Lit(f, 45));
        Assert.Equal(1, Judged(f));
    }

    [Fact]
    public void A_note_off_for_a_key_not_held_changes_nothing()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 1f) });
        f.Start();
        f.RunToNote(0);
        Off(f, "0|128|60|0");
        Combined(f, "0|128|60|0");
        Assert.Equal(0, Judged(f));
        On(f, "0|144|60|100");
        // A perfect here shows that the two stray note-offs did not use up or spoil the waiting
        // note.
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Off(f, "0|128|61|0");
        Assert.True(f.Play.bkey[39]);
    }

    /// <summary>
    /// Statuses 128 to 143 release at any velocity, as 64 shows. Statuses 144 to 159 release when
    /// the velocity is too low for a press, such as 2 or 1. The values just outside, 127 and 160,
    /// leave the key held.
    /// </summary>
    [Theory]
    [InlineData(133, 0, false)]
    [InlineData(144, 2, false)]
    [InlineData(159, 1, false)]
    [InlineData(128, 64, false)]
    [InlineData(143, 64, false)]
    [InlineData(160, 0, true)] // not a note message: ignored
    [InlineData(127, 0, true)]
    public void Combined_form_releases_by_status_and_velocity(int status, int velocity, bool stillHeld)
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.RunToNote(0);
        // Pressed with status 149 while the cases release with other statuses, so a release need
        // not match the low four bits of its press.
        Combined(f, "0|149|60|100");
        Assert.True(f.Play.bkey[39] && Lit(f, 40));
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Combined(f, $"0|{status}|60|{velocity}");
        Assert.Equal(stillHeld, f.Play.bkey[39]);
        Assert.Equal(stillHeld, Lit(f, 40));
    }

    /// <summary>
    /// Both operations must give the same result: velocity 3 is ignored and 4 strikes. Note 46 maps
    /// to track 3, the track of the charted note.
    /// </summary>
    [Theory]
    [InlineData("MidiMessageNoteOn")]
    [InlineData("MidiIOSMessageNoteOnOff")]
    public void A_drum_note_strikes_by_the_table_from_velocity_four(string operation)
    {
        using var f = new PlayFixture(piano: false).Chart(10, new[] { (3, 3f, 0f) });
        f.Start();
        f.RunToNote(0);
        Send(f, operation, "0|153|46|3");
        Send(f, operation, "0|153|60|100"); // not on the kit
        Assert.Equal(0, Judged(f));
        Send(f, operation, "0|153|46|4");
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        // The score changes at once, but the pad's animation is read after a frame has let the
        // animator run.
        f.Headless.Frame();
        Assert.True(f.Engine.Find("PlayField/Pads/Hihat")!.GetBehaviour<Animator>()!.IsInState("Hit"));
        Send(f, "MidiMessageNoteOff", "0|137|46|0"); // drums are never released
        Send(f, "MidiMessageGuitar", "0|176|7|100");
        Assert.Equal(1, Judged(f));
    }
}
