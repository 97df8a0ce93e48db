/*
 * Tests looping over a range of bars: the count-in, the jump back, the music's alignment, tempo
 * changes, the loop keys, pausing and the numbering of bars. Song builds a chart with known bar
 * lines, StartLoop enters the play scene through SectionLoop, and Looper gives the running loop's
 * state. Some tests render captured audio alongside the frames and compare sample positions with
 * the planned ones; others watch the song clock, pass count and score.
 */
using QVPlay.Engine.Audio;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests;

public class SectionLoopTests
{
    const int OutputRate = 48000;

    // Bars of 2 s: bar 1 from 1 s, bar 3 from 5 s, bar 4 ends at 9 s; a note every half second.
    static readonly float[] s_joints = { 3, 5, 7, 9, 11, 13 };

    /// <summary>
    /// The song must be complete before the scene starts. It has 24 notes from 1 s to 12.5 s,
    /// cycling over tracks 40 to 42, and 15 s of silent music, which still has a position to
    /// compare with the note clock. The sync offset is seeded as a preference, so it is there when
    /// the game is built.
    /// </summary>
    static PlayFixture Song(CaptureAudioOutput? output = null, bool autoPlay = true, int sync = 0)
    {
        var f = new PlayFixture(autoPlay: autoPlay, audio: output, seed: p => p.SetInt(PrefKeys.SyncTime, sync));
        var notes = Enumerable.Range(0, 24).Select(i => (40 + i % 3, 1f + i * 0.5f, 0f));
        f.Chart(14, notes, joints: s_joints, pageStart: 1f);
        f.Gm.init.data_type = 1;
        f.Gm.playerMusicData.musicDataMR = AudioClip.FromPcm(new float[15 * 24000], 1, 24000, "MR");
        f.Gm.playerMusicData.musicDataLyricsTime = new[] { 1f, 3f, 5f, 7f, 9f, 11f };
        f.Gm.playerMusicData.musicDataLyrics = new[] { "l1", "l2", "l3", "l4", "l5", "l6" };
        return f;
    }

    /// <summary>
    /// Takes the place of PlayFixture.Start, because PlayCurrentSong enters the scene itself. A
    /// frame must run before Pm is used to allow play to start. On return the state is PLAY, but
    /// the first count-in is still to be heard.
    /// </summary>
    static void StartLoop(PlayFixture f, SectionLoop loop)
    {
        SectionLoop.PlayCurrentSong(f.Engine, loop);
        f.Headless.Frame();
        f.Pm.playStart = true;
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY, 1200), "play never started");
    }

    static SectionLoopPlayer Looper(PlayFixture f) => f.Play.sectionLoop!;

    static SectionLoopCountIn FindCountIn(PlayFixture f) => f.Pm.Object.GetBehaviour<SectionLoopCountIn>()!;

    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(40, 75, -4)]
    public void A_loop_over_bars_3_and_4_goes_round_50_times_with_music_notes_lyrics_and_pages_in_step(int latencyMs, int tempo, int syncSteps)
    {
        var output = new CaptureAudioOutput(OutputRate, latencyFrames: OutputRate * latencyMs / 1000);
        // With -4 sync steps the music stands at 5 + 4 * 0.05 = 5.2 s when the notes reach 5 s.
        using var f = Song(output, sync: syncSteps);
        // With a sync offset the notes stand on bar 3's line when the music is that far from it.
        var musicAtStart = 5f - syncSteps * 0.05f;
        StartLoop(f, new SectionLoop(3, 4, tempo));
        Assert.Equal(GM.MusicListMode.Practice, f.Gm.musicListMode);
        var looper = Looper(f);
        var music = f.Pm.playSound.audioSourceMR;
        // Samples due but not yet rendered: the fraction left after each whole block is carried
        // over, so the audio does not drift from the frame clock over 50 passes.
        double owed = 0, worstStart = 0, worstRunning = 0;
        var entries = 0;
        var wasCounting = false;
        string? lyricAtStart = null;
        var jointAtStart = -1;
        var countIn = FindCountIn(f);
        var beats = new List<int>();
        // A round lasts at most 8 s (4 s of music and 2 s of count-in, at tempo 75), so the limit
        // allows 52 rounds at 60 frames a second.
        for (var frame = 0; frame < 60 * 8 * 52 && looper.passes < 50; frame++)
        {
            // A beat lasts many frames, so it is noted when it changes, and just for the first
            // count-in.
            if (entries == 0 && countIn.Beat > 0 && (beats.Count == 0 || beats[^1] != countIn.Beat)) beats.Add(countIn.Beat);
            owed += f.Headless.FrameTime * OutputRate;
            output.Render((int)owed);
            owed -= (int)owed;
            f.Headless.Frame();
            if (wasCounting && !looper.CountingIn)
            {
                // The frame the music is heard again: it started on bar 3's line on the frame the pass planned for it,
                // and the clock stands where it is now.
                entries++;
                // Real samples since the planned start, turned into song seconds: 800 samples at
                // tempo 75 are 800 / 48000 * 0.75 = 0.0125 s.
                var since = (output.AudibleFrame - looper.MusicFrame) / (double)OutputRate * tempo / 100;
                Assert.InRange(since, 0, f.Headless.FrameTime);
                worstStart = Math.Max(worstStart, Math.Max(Math.Abs(f.Play.noteSyncTime - 5f - since), Math.Abs(music.Time - musicAtStart - since)) * 1000);
                lyricAtStart = f.Pm.lyricsNoteSprite!.textLyrics[0]!.Value;
                jointAtStart = f.Pm.lyricsNoteSprite.noteSpriteJointCount;
            }
            wasCounting = looper.CountingIn;
            // The first 0.1 s is left to the start check above. This one uses noteTime, which is
            // compared with the music directly, without the sync offset that separates
            // noteSyncTime from it.
            if (!looper.CountingIn && music.IsPlaying && music.Time > musicAtStart + 0.1f)
                worstRunning = Math.Max(worstRunning, Math.Abs(f.Play.noteTime - music.Time) * 1000);
            // The clock goes back one bar before the loop, to 3 s, for the count-in, and may run
            // slightly past the loop's end at 9 s.
            Assert.InRange(f.Play.noteSyncTime, 3f - 0.05f, 9.4f);
        }
        Assert.Equal(50, looper.passes);
        // A pass is counted at its end and entered after its count-in, so both counts are 50 when
        // the run stops.
        Assert.Equal(50, entries);
        Assert.True(worstStart <= 1.0, $"a pass began {worstStart:F2} ms off bar 3");
        Assert.True(worstRunning <= 1.0, $"the notes were {worstRunning:F2} ms from the music");
        // Every note of every pass was there to be played on its time: 8 notes a pass, all PERFECT, nothing missed.
        Assert.Equal(0, f.ScoreInfo.i_Miss + f.ScoreInfo.i_Bad + f.ScoreInfo.i_Good + f.ScoreInfo.i_Great);
        Assert.True(f.ScoreInfo.i_Perfect >= 50 * 8, $"{f.ScoreInfo.i_Perfect} perfect");
        // The count-in counted the bar's four beats.
        Assert.Equal(new[] { 1, 2, 3, 4 }, beats);
        // Lyrics and score pages read as they do when bar 3 is reached by playing from the start.
        Assert.Equal("l3", lyricAtStart);
        Assert.Equal(3, jointAtStart);
    }

    [Fact]
    public void Each_pass_is_cut_on_the_loop_ends_sample_and_counted_in_and_started_on_its_planned_samples()
    {
        var output = new CaptureAudioOutput(OutputRate, latencyFrames: OutputRate * 40 / 1000);
        using var f = Song(output);
        // Replaces the silent music before the scene loads: ClipFrame can tell from a captured
        // sample which frame of this clip is heard.
        f.Gm.playerMusicData.musicDataMR = CapturedPlay.Music(15);
        StartLoop(f, new SectionLoop(3, 3));
        var play = new CapturedPlay(f, output);
        play.UnityGain();
        var looper = Looper(f);
        var planned = new List<(long countIn, long music)>();
        Assert.True(play.RunUntil(() =>
        {
            // The planned start changes once a pass, so a new MusicFrame marks a new plan. Three
            // finished passes plus the one just entered give four.
            if (planned.Count == 0 || planned[^1].music != looper.MusicFrame) planned.Add((looper.CountInFrame, looper.MusicFrame));
            return looper.passes >= 3 && !looper.CountingIn;
        }, 60 * 20), "three passes never went round");
        var pcm = play.Pcm;
        // Bar 3 runs from 5 s to 7 s of the music; the count-in before it is four beats of 0.5 s.
        const long barStart = 5 * OutputRate, barEnd = 7 * OutputRate;
        Assert.Equal(4, planned.Count);
        for (var pass = 0; pass < 4; pass++)
        {
            var (countIn, music) = planned[pass];
            // One bar of count-in is 2 s, or 96000 samples; its clicks lie 24000 samples apart.
            Assert.Equal(2 * OutputRate, music - countIn);
            // each click's first sample (a zero crossing) is on its beat, with only the resampler's small ring before it
            for (var k = 0; k < 4; k++)
            {
                // The capture is interleaved stereo, so the left sample of frame n is at index 2 *
                // n.
                var beat = countIn + k * OutputRate / 2;
                Assert.True(CapturedPlay.Silent(pcm, beat - 2) && pcm[2 * beat] == 0 && Math.Abs(pcm[2 * beat - 2]) < 0.02f, $"pass {pass} beat {k} early");
                Assert.True(pcm[2 * beat + 2] > 0.05f, $"pass {pass} beat {k} late or missing");
            }
            // The run stopped as the fourth pass's music began, so just its count-in can be
            // checked.
            if (pass == 3) break;
            Assert.True(CapturedPlay.Silent(pcm, music - 1));
            Assert.Equal(barStart, CapturedPlay.ClipFrame(pcm, music));
            // the last sample heard is the last one of bar 3: the next bar's downbeat is not
            Assert.Equal(barEnd - 1, CapturedPlay.ClipFrame(pcm, music + barEnd - barStart - 1));
            Assert.True(CapturedPlay.Silent(pcm, music + barEnd - barStart));
        }
    }

    [Fact]
    public void Clean_passes_speed_the_loop_up_by_5_percent_up_to_100_and_a_fault_holds_the_tempo()
    {
        using var f = Song();
        StartLoop(f, new SectionLoop(3, 3, SectionLoop.WeakBarsTempo));
        var looper = Looper(f);
        looper.speedUp = true;
        Assert.Equal(75, f.Gm.playMusicSelect.tempoNo);
        Assert.Equal(0.75f, f.Play.tempo);
        var seen = new List<int>();
        Assert.True(f.Headless.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != f.Gm.playMusicSelect.tempoNo) seen.Add(f.Gm.playMusicSelect.tempoNo);
            // Five passes raise 75 to 100 in steps of 5; the remaining two show that the tempo
            // stays there.
            return looper.passes >= 7;
        }, 60 * 60));
        Assert.Equal(new[] { 75, 80, 85, 90, 95, 100 }, seen);
        // The player's kept tempo step is not touched by the loop's tempo.
        Assert.Equal(0, LoadingPopup.For(f.Engine)!.secectTempo);
    }

    [Fact]
    public void Bracket_keys_set_the_loop_at_the_bars_being_played_and_backslash_lets_the_song_go_on()
    {
        using var f = new PlayFixture(mode: GM.MusicListMode.Practice, autoPlay: true);
        f.Chart(14, Enumerable.Range(0, 24).Select(i => (40, 1f + i * 0.5f, 0f)), joints: s_joints, pageStart: 1f);
        f.Gm.init.data_type = 1;
        f.Start();
        var looper = Looper(f);
        // 3.5 s lies in bar 2 (3 s to 5 s) and 5.5 s in bar 3 (5 s to 7 s), so the two keys give
        // the loop 2 to 3.
        f.RunTo(3.5f);
        Tap(f, Key.OemOpenBrackets);
        f.RunTo(5.5f);
        Tap(f, Key.OemCloseBrackets);
        Assert.Equal(new SectionLoop(2, 3), looper.loop);
        // At the end of bar 3 (7 s) the run goes back to bar 2 (3 s) after a count-in from 1 s.
        Assert.True(f.Headless.RunUntil(() => looper.CountingIn, 600));
        Assert.InRange(f.Play.noteSyncTime, 1f, 1.1f);
        Assert.True(f.Headless.RunUntil(() => looper.passes == 2, 60 * 12));
        Tap(f, Key.OemBackslash);
        Assert.Null(looper.loop);
        // Past the loop's end at 7 s and the last note at 12.5 s, so a loop still active would
        // have added passes.
        f.RunTo(12.6f);
        Assert.Equal(2, looper.passes);
        Assert.Equal(0, f.ScoreInfo.i_Miss);
    }

    [Fact]
    public void A_pause_in_the_count_in_and_a_restart_keep_the_loop_and_its_start_on_the_bar_line()
    {
        using var f = Song();
        StartLoop(f, new SectionLoop(3, 4, 80));
        var looper = Looper(f);
        var music = f.Pm.playSound.audioSourceMR;
        // The count-in runs from 3 s to 5 s, so this pauses in the middle of it.
        Assert.True(f.Headless.RunUntil(() => looper.CountingIn && f.Play.noteSyncTime > 3.5f, 300));
        f.Pm.pause!.BtnPause();
        f.Headless.RunSeconds(0.5f);
        f.Pm.pause.BtnPlay();
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY && !looper.CountingIn, 600));
        Assert.Equal(5f, f.Play.noteSyncTime, 3);
        Assert.Equal(5f, music.Time, 3);
        Assert.True(music.IsPlaying);

        // The restart comes as the first pass begins, so the count reaches 1 below through a pass
        // played after it.
        f.Pm.pause.BtnRestart();
        Assert.True(f.Headless.RunUntil(() => looper.CountingIn, 1200));
        Assert.Equal(80, f.Gm.playMusicSelect.tempoNo);
        Assert.True(f.Headless.RunUntil(() => !looper.CountingIn, 600));
        Assert.Equal(5f, music.Time, 3);
        Assert.True(f.Headless.RunUntil(() => looper.passes == 1, 600));
        Assert.Equal(0, f.ScoreInfo.i_Miss);
    }

    /// <summary>
    /// The press and the release each get a frame of their own, so the game sees both.
    /// </summary>
    static void Tap(PlayFixture f, Key key)
    {
        f.Headless.KeyDown(key);
        f.Headless.Frame();
        f.Headless.KeyUp(key);
        f.Headless.Frame();
    }

    /// <summary>
    /// Bars are numbered from 1 and the first may not follow the last. Of the tempos, 70 is a
    /// multiple of 5 but too low, and 77 falls between steps.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 100)]
    [InlineData(4, 3, 100)]
    [InlineData(1, 2, 70)]
    [InlineData(1, 2, 77)]
    public void A_section_without_bars_in_order_or_with_a_tempo_off_the_steps_is_refused(int first, int last, int tempo)
    {
        using var f = Song();
        Assert.Throws<ArgumentException>(() => SectionLoop.PlayCurrentSong(f.Engine, new SectionLoop(first, last, tempo)));
    }

    /// <summary>
    /// The lines are 1, 3, 5 up to 13. A time on a line belongs to the bar it opens (3 s is bar 2);
    /// times before the first line or after the last give the first or last bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 1)]
    [InlineData(2.99f, 1)]
    [InlineData(3f, 2)]
    [InlineData(12.5f, 6)]
    [InlineData(20f, 6)]
    public void Bars_are_counted_from_the_first_bar_line(float time, int bar)
    {
        var lines = SectionLoopBars.Lines(1f, s_joints, absoluteJoints: true);
        Assert.Equal(bar, SectionLoopBars.BarAt(lines, time));
        // The same lines from bar lengths instead of times: 1 + 2 = 3, 3 + 2 = 5 and so on.
        Assert.Equal(lines, SectionLoopBars.Lines(1f, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, absoluteJoints: false));
    }
}
