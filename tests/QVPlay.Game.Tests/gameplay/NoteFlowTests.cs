/*
 * Plays small charts through the whole play scene and checks scoring, key handling, note placement
 * and the end of the run. A PlayFixture takes the chart as (key, time, length) tuples, Start
 * brings the song to play, and RunTo or RunToNote moves the clock to the moment of a press.
 * Results are read from ScoreInfo, which counts ticks of long notes, and from trackJudgmentCount,
 * which counts whole notes by key number minus one.
 */
namespace QVPlay.Game.Tests;

public class NoteFlowTests
{
    // Speed step 1: 2.0 s fall over 9 units, windows a = 0.9 units = 200 ms; GREAT early is 80 to 120 ms.
    const float GreatEarly = 0.1f;

    /// <summary>
    /// A long note scores once per started 0.25 s, so 1 s gives 4 ticks. All of them take the grade
    /// of the press, and letting go after the end adds nothing.
    /// </summary>
    [Fact]
    public void A_long_note_held_to_its_end_scores_the_press_grade_once_per_tick()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 1f) });
        f.Start();
        f.RunToNote(0, GreatEarly);
        f.Down(40);
        f.RunTo(5f);
        var s = f.ScoreInfo;
        Assert.Equal((4, 0, 4), (s.i_Great, s.i_Miss, s.i_ComboCount));
        Assert.Equal(400, s.i_Score);
        f.Up(40);
        Assert.Equal(4, f.ScoreInfo.i_Great);
    }

    [Fact]
    public void Releasing_a_long_note_early_misses_every_tick_not_yet_counted()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 1f) });
        f.Start();
        f.RunToNote(0, GreatEarly);
        f.Down(40);
        // By 3.35 s two of the four ticks have been counted. The release turns the other two into
        // misses and sets the combo back to 0.
        f.RunTo(3.35f);
        f.Up(40);
        var s = f.ScoreInfo;
        Assert.Equal((2, 2, 0), (s.i_Great, s.i_Miss, s.i_ComboCount));
        f.RunTo(5f);
        Assert.Equal(2, f.ScoreInfo.i_Great);
        // Index 39 is key 40. The note counts once here, though it gave four scored ticks.
        Assert.Equal(1, f.Play.trackJudgmentCount[39]);
    }

    [Fact]
    public void An_unplayed_note_is_missed_at_the_collider_and_a_press_outside_the_windows_changes_nothing()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f), (41, 4f, 0.5f) });
        f.Start();
        // Half a second early is well outside the 200 ms window, so the press neither scores nor
        // uses up the note, which is still there to be missed later.
        f.RunToNote(0, 0.5f);
        f.Down(40);
        f.Up(40);
        Assert.Equal(0, f.ScoreInfo.i_Miss + f.ScoreInfo.i_Perfect);
        f.RunTo(6f);
        var s = f.ScoreInfo;
        // The plain note is one miss, the long note (2 ticks) two.
        Assert.Equal(3, s.i_Miss);
        Assert.Equal(new[] { 1, 1 }, new[] { f.Play.trackJudgmentCount[39], f.Play.trackJudgmentCount[40] });
    }

    [Fact]
    public void A_hit_drum_note_leaves_the_field_at_its_pad()
    {
        using var f = new PlayFixture(piano: false).Chart(10, new[] { (4, 3f, 0f) });
        f.Start();
        f.RunToNote(0, 0.02f);
        var notes = LoadingPopup.For(f.Engine)!.notePrefab;
        // Guards the check at the end: the note must be on the field before the press for its
        // absence afterwards to mean anything.
        Assert.Single(notes, n => n.active);
        f.Headless.PressKey(QVPlay.Engine.Input.Key.D);
        Assert.Equal(1, f.ScoreInfo.i_Perfect + f.ScoreInfo.i_Great);
        Assert.DoesNotContain(notes, n => n.active || n.Object.ActiveSelf);
    }

    [Fact]
    public void A_held_key_pressed_again_without_release_does_not_press_twice()
    {
        // The notes are 50 ms apart, so both lie within the window at the first press. Only the
        // held-key state keeps the second Down from taking the second note.
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f), (40, 3.05f, 0f) });
        f.Start();
        f.RunToNote(0);
        f.Down(40);
        f.Down(40);
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Assert.True(f.Play.bkey[39]);
        f.Up(40);
        f.Down(40);
        // The second note may be graded either way, depending on where the frame falls, so only
        // the sum is fixed.
        Assert.Equal(2, f.ScoreInfo.i_Perfect + f.ScoreInfo.i_Great);
    }

    /// <summary>
    /// The track's only note is gone after the first press; the second finds nothing to judge and
    /// must not count as a miss.
    /// </summary>
    [Fact]
    public void A_press_on_a_finished_track_does_nothing()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        f.RunToNote(0);
        f.Down(40);
        f.Up(40);
        f.Down(40);
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Assert.Equal(0, f.ScoreInfo.i_Miss);
    }

    [Fact]
    public void A_chart_of_fewer_than_150_notes_is_placed_whole_before_the_count_down()
    {
        var notes = Enumerable.Range(0, 40).Select(i => (1 + i * 2, 3f + i * 0.1f, 0f));
        using var f = new PlayFixture().Chart(20, notes);
        f.Start();
        Assert.Equal(40, f.Play.noteClassCount);
        Assert.Equal(40, LoadingPopup.For(f.Engine)!.notePrefab.Count(n => n.active));
    }

    [Fact]
    public void Refills_of_a_hundred_follow_every_hundred_finished_notes()
    {
        // Keys run from 1 to 88 and wrap round, one note every 50 ms.
        var notes = Enumerable.Range(0, 400).Select(i => (1 + i % 88, 3f + i * 0.05f, 0f));
        using var f = new PlayFixture(autoPlay: true).Chart(30, notes);
        f.Start();
        Assert.Equal(150, f.Play.noteClassCount);
        // The hundredth note is due at 3 + 99 × 0.05 = 7.95 s. By 10 s it has been finished, so
        // the first refill has raised the 150 placed at the start to at least 250.
        f.RunTo(3f + 100 * 0.05f + 2f);
        Assert.True(f.Play.noteClassCount >= 250, $"placed {f.Play.noteClassCount}");
        f.RunTo(30);
        Assert.Equal(400, f.ScoreInfo.i_Perfect);
    }

    [Fact]
    public void The_run_ends_two_seconds_after_the_song_on_the_shifted_clock()
    {
        // A stored sync of -10 becomes -0.5 s, and noteSyncTime runs that far behind noteTime. The
        // 4 s song therefore ends at 6 s on the shifted clock, when noteTime is already 6.5 s.
        using var f = new PlayFixture(seed: p => p.SetInt(PrefKeys.SyncTime, -10)).Chart(4, new[] { (40, 2f, 0f) });
        f.Start();
        Assert.Equal(-0.5f, f.Pm.playState.GetSync);
        f.RunTo(5.9f);
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.Equal(0, f.Ended);
        Assert.True(f.Headless.RunUntil(() => f.Ended == 1, 300));
        Assert.Equal(PM.GamePlayState.IDLE, f.Pm.gamePlayState);
        Assert.True(f.Play.noteSyncTime >= 6f);
        Assert.True(f.Play.noteTime >= 6.5f);
        // A second of further frames at 60 per second would reveal an end that is reported twice.
        f.Headless.RunFrames(60);
        Assert.Equal(1, f.Ended);
    }

    [Fact]
    public void Autoplay_plays_chords_and_long_notes_all_perfect_with_the_formula_score()
    {
        var notes = new List<(int, float, float)>();
        for (var i = 0; i < 30; i++)
        {
            var t = 2.5f + i * 0.4f;
            notes.Add((20 + i % 50, t, 0));
            // Each chord's second key is 5 above its first and is struck again by the chord five
            // steps later, 2 s on. A hold of 0.75 s is over well before that.
            notes.Add((25 + i % 50, t, i % 3 == 0 ? 0.75f : 0));
        }
        using var f = new PlayFixture(speed: 4, autoPlay: true).Chart(16, notes);
        f.Start();
        Assert.True(f.Headless.RunUntil(() => f.Ended == 1, 2000));
        // Thirty plain notes, twenty plain partners and ten long ones of 0.75 s at 3 ticks each
        // make 80 scored events.
        var events = notes.Sum(n => n.Item3 > 0 ? (int)MathF.Ceiling(n.Item3 / 0.25f) : 1);
        // Points depend on the combo, which starts at 1 and is never broken here, so the expected
        // score is the sum over combos 1 to 80 at grade 0, PERFECT.
        var expected = Enumerable.Range(1, events).Sum(k => Score.Points(k, 0));
        var s = f.ScoreInfo;
        Assert.Equal((events, 0, 0, 0, 0), (s.i_Perfect, s.i_Great, s.i_Good, s.i_Bad, s.i_Miss));
        Assert.Equal(expected, s.i_Score);
        Assert.Equal(events, s.i_MaxCombo);
    }

    /// <summary>
    /// In the burst a key comes round every 40 notes, 80 ms apart, so neighbouring notes on one
    /// track share a timing window. The dense run brings 250 notes a second for about 6 s.
    /// </summary>
    public static TheoryData<string, (int, float, float)[]> Bursts => new()
    {
        // 20 notes, then 200 notes 2 ms apart, then 20 more
        { "a burst", Enumerable.Range(0, 240).Select(i => (40 + i % 40, i < 20 ? 3f + 0.1f * i : i < 220 ? 5f + 0.002f * (i - 20) : 6f + 0.1f * (i - 220), 0f)).ToArray() },
        // more notes on the field at once than the pool holds
        { "a dense run", Enumerable.Range(0, 1_500).Select(i => (20 + i % 60, 3f + 0.004f * i, 0f)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Every_note_of_a_dense_passage_is_shown_and_judged(string passage, (int, float, float)[] notes)
    {
        using var f = new PlayFixture(autoPlay: true).Chart(notes.Max(n => n.Item2) + 3f, notes);
        f.Start();
        f.RunTo(notes.Max(n => n.Item2) + 2f);
        var s = f.ScoreInfo;
        // The tracks' counts are summed because each note must be judged once, whichever way. All
        // notes here have no length, so the grade counts must add up to the same number.
        Assert.True(notes.Length == f.Play.trackJudgmentCount.Sum(), $"{passage}: {f.Play.trackJudgmentCount.Sum()} of {notes.Length} judged");
        Assert.Equal(notes.Length, s.i_Perfect + s.i_Great + s.i_Good + s.i_Bad + s.i_Miss);
    }
}
