using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests.Lobby;

/// <summary>The latency calibration of a first visit, played on the computer keyboard alone.</summary>
public sealed class CalibrationScreenTests
{
    /// <summary>Runs frames to just before calibration clock <paramref name="clock"/>, then presses "1" at its exact moment.</summary>
    static void HitAt(LobbyFixture f, SyncSet set, float clock)
    {
        var h = f.Headless;
        Assert.True(h.RunUntil(() => set.noteSyncTime + h.FrameTime > clock, 3000), $"the clock never came to {clock}");
        Assert.True(set.syncStart, $"the run ended before {clock}");
        h.KeyDown(Key.D1, h.Input.FrameTimestamp + (clock - set.noteSyncTime));
        h.Frame();
        h.KeyUp(Key.D1);
        h.Frame();
    }

    [Fact]
    public void Keys_step_start_and_hit_the_run_and_the_suggested_step_is_taken_then_Escape_closes_it_for_good()
    {
        using var f = new LobbyFixture([new MusicInfo { musicID = "P1", title = "One", artists = "A" }], calibrationSeen: false);
        var set = SyncSet.For(f.Engine)!;
        Assert.True(set.IsShown, "the first visit did not open the calibration");
        Assert.Equal(GM.LobbyState.SYNC, f.Gm.lobbyState);

        f.Press(Key.Up);
        Assert.Equal(("0.5", 1), (set.mTextSync!.Value, f.Game.Prefs.GetInt(PrefKeys.SyncTime)));
        f.Press(Key.Enter);
        Assert.True(set.syncStart, "Enter did not start the run");
        var judged = f.Find(MIDIInput.ReceiverName).GetBehaviour<SyncInput>()!.mText!;
        // On the clock every other hit is on its note, the rest 200 ms late: 100 ms late as judged, 50 ms on the clip
        // under the +0.5 step.
        for (var n = 0; n < SyncJudge.NoteCount; n++)
        {
            var late = n % 2 == 0 ? 0f : 0.2f;
            HitAt(f, set, SyncJudge.NoteTime(n) + late);
            Assert.Equal((n, late == 0 ? SyncJudge.Perfect : SyncJudge.Good), (n, judged.Value));
        }
        Assert.True(f.Headless.RunUntil(() => !set.syncStart, 3000), "the run never ended");

        Assert.StartsWith("10 of 10 notes hit: 100 ms late on average", set.txtSummary!.Value);
        Assert.Contains("Suggested offset: -0.5.", set.txtSummary.Value);
        Assert.Equal(1, f.Game.Prefs.GetInt(PrefKeys.SyncTime));
        f.Headless.ClickButton("LobbyCanvas/SyncSet/Panel/BtnSuggestion");
        Assert.Equal(("-0.5", -1), (set.mTextSync.Value, f.Game.Prefs.GetInt(PrefKeys.SyncTime)));

        f.Press(Key.Escape);
        Assert.False(set.IsShown);
        Assert.Equal(GM.LobbyState.MENU, f.Gm.lobbyState);
        Assert.Equal(1, f.Game.Prefs.GetInt(PrefKeys.SyncPanel));
    }
}
