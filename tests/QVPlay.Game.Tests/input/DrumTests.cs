/*
 * Exercises the drum side of play: which lane a track falls in, notes on a track outside the kit,
 * and pads struck by touch, key or click. Each play test builds its own PlayFixture with piano set
 * to false, gives it a chart and calls Start. It then moves to a note with RunToNote and strikes,
 * or lets autoplay run to the end. Results are read from ScoreInfo and from the pad's Animator.
 */
using QVPlay.Engine.Input;
using QVPlay.Engine.World;

namespace QVPlay.Game.Tests;

public class DrumTests
{
    /// <summary>
    /// Tracks 2 and 3 share lane 1, so the lane is track minus one only up to track 2; track 4
    /// gives 2 and track 9 gives 7.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 7)]
    public void Tracks_map_to_lanes(int track, int lane) => Assert.Equal(lane, DrumKeyboard.Lane(track));

    [Fact]
    public void Track_ten_is_left_out_and_never_indexes_out_of_range()
    {
        using var f = new PlayFixture(piano: false, autoPlay: true).Chart(6, new[] { (10, 2.5f, 0f), (3, 2.5f, 0f), (5, 3f, 0f) });
        f.Start();
        // Ten entries make 9 the last valid index, so the direct calls below with 10, 11 and 12
        // must return without throwing.
        Assert.Equal(10, f.Play.trackJudgmentCount.Length);
        f.Play.NoteKeyDown(10);
        f.Play.NoteKeyDown(11);
        f.Play.NoteFinishCount(12);
        Assert.True(f.Headless.RunUntil(() => f.Ended == 1, 1000));
        var s = f.ScoreInfo;
        // The chart holds three notes, yet only those on tracks 3 and 5 count; track 10 adds
        // neither a perfect nor a miss.
        Assert.Equal((2, 0), (s.i_Perfect, s.i_Miss));
    }

    [Fact]
    public void Track_three_is_drawn_in_the_lane_of_track_two()
    {
        using var f = new PlayFixture(piano: false).Chart(6, new[] { (3, 2.5f, 0f), (2, 2.6f, 0f) });
        f.Start();
        var placed = LoadingPopup.For(f.Engine)!.notePrefab.Where(n => n.active).Select(n => n.v3Pos.X).ToArray();
        Assert.Equal(2, placed.Length);
        Assert.All(placed, x => Assert.Equal(1.09f, x, 4));
    }

    [Fact]
    public void Touching_a_pad_strikes_its_track_and_drum_keys_play_pads()
    {
        using var f = new PlayFixture(piano: false).Chart(10, new[] { (2, 3f, 0f), (4, 4f, 0f) });
        f.Start();
        f.RunToNote(0);
        var hihat = f.Engine.Find("PlayField/Pads/Hihat")!;
        f.Headless.TouchBegin(0, Camera.Main!.WorldToScreenPoint(hihat.Transform.Position));
        f.Headless.Frame();
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Assert.True(hihat.GetBehaviour<QVPlay.Engine.Animation.Animator>()!.IsInState("Hit"));
        f.Headless.TouchEnd(0, Camera.Main!.WorldToScreenPoint(hihat.Transform.Position));
        f.RunToNote(1);
        f.Headless.KeyDown(Key.D);
        f.Headless.Frame();
        // The sum lets the key press grade as perfect or great.
        Assert.Equal(2, f.ScoreInfo.i_Perfect + f.ScoreInfo.i_Great);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_hits_the_pad_under_it()
    {
        using var f = new PlayFixture(piano: false).Chart(10, new[] { (4, 3f, 0f) });
        f.Start();
        f.RunToNote(0);
        var snare = f.Engine.Find("PlayField/Pads/Snare")!;
        f.Headless.QuickClick(Camera.Main!.WorldToScreenPoint(snare.Transform.Position));
        // No Frame call follows QuickClick, so the strike must already be scored when it returns.
        Assert.Equal(1, f.ScoreInfo.i_Perfect);
        Assert.True(snare.GetBehaviour<QVPlay.Engine.Animation.Animator>()!.IsInState("Hit"));
    }
}
