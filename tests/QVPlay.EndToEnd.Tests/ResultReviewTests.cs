using QVPlay.Engine.Headless;
using QVPlay.Engine.Input;
using QVPlay.Engine.Prefs;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// The result screen's look back at a run played through the keyboard: the hit-error bar, the run judged again
/// under the offset it suggests, and the weak bars of the song's kept runs.
/// </summary>
public sealed class ResultReviewTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    // Ten bars of two seconds (bar n from 2(n - 1) s), a note on Q (key 40) in the middle of each second.
    static readonly float[] s_barLines = Enumerable.Range(1, 10).Select(i => 2f * i).ToArray();
    static readonly float[] s_noteTimes = Enumerable.Range(0, 20).Select(i => 0.5f + i).Where(t => t >= 2.5f).ToArray();

    /// <summary>
    /// Plays the chart from the lobby at speed step 3, pressing Q <paramref name="lateMs"/> after each note except those
    /// <paramref name="skipped"/>, and waits for the result screen the end of the song opens.
    /// </summary>
    static RM Play(HeadlessHost h, float lateMs, Func<float, bool>? skipped = null) => Play(h, _ => lateMs, skipped);

    static RM Play(HeadlessHost h, Func<float, float> lateMs, Func<float, bool>? skipped = null)
    {
        var gm = DirectPlay.Choose(h.Engine, new DirectPlay.Choice(Speed: 3)
        {
            Song = GM.For(h.Engine).listMusicInfo.Single(m => m.musicID == "P0002"),
        });
        gm.init.data_type = 1; // bar lines at their times, as the built content has them
        DirectPlay.SetChart(gm, 21f, s_noteTimes.Select(t => new NoteClass { noteNo = 40, noteTime = t }), joints: s_barLines);
        h.FrameTime = 1f / 240;
        DirectPlay.Play(h.Engine);
        Assert.True(h.RunUntil(() => PM.For(h.Engine)?.gamePlayState == PM.GamePlayState.PLAY, 240 * 10), "play never started");
        var play = PM.For(h.Engine)!.gamePlay;
        var replay = new InputReplay();
        foreach (var t in s_noteTimes.Where(t => skipped?.Invoke(t) != true)) replay.Key(t + lateMs(t) / 1000.0, Key.Q);
        replay.Run(h, clock: () => play.noteSyncTime);
        Assert.True(h.RunUntil(() => RM.For(h.Engine) != null, 240 * 30), "the result never came");
        h.FrameTime = 1f / 60;
        Assert.True(RunUntil(h, () => RM.For(h.Engine)!.result.rankWord != null && LoadingPopup.For(h.Engine) is not { fadeStart: true }, 30),
            "the result never took clicks");
        return RM.For(h.Engine)!;
    }

    [Fact]
    public void A_run_40_ms_late_shows_its_errors_and_rejudged_under_the_suggested_offset_scores_as_an_on_time_run()
    {
        var key = server.Account("rejudge@review.test", "Rejudger");
        using var h = server.Lobby(key);
        var prefs = h.Engine.GetService<IPreferences>();

        Play(h, 0);
        var onTimeScore = GM.For(h.Engine).playScoreInfo;
        Assert.Equal(s_noteTimes.Length, onTimeScore.i_Perfect);
        // an on-time run has nothing to offer
        Assert.False(h.Get<RejudgeOffer>("RejudgeOffer").btnUseOffset!.Object.ActiveInHierarchy);
        h.ClickButton("BtnMusicSelect");
        Assert.True(RunUntil(h, () => LM.For(h.Engine) != null, 20), "the lobby never came");

        Play(h, 40);
        var played = GM.For(h.Engine).playScoreInfo;
        Assert.Equal(s_noteTimes.Length, played.i_Great);
        var bar = h.Get<HitErrorBar>("HitErrorBar");
        Assert.True(bar.Object.ActiveInHierarchy);
        Assert.Equal((s_noteTimes.Length, 0, s_noteTimes.Length), (bar.stats.Count, bar.stats.Early, bar.stats.Late));
        Assert.InRange(bar.stats.Mean, 39.5, 45); // within a frame at 240 fps
        Assert.Equal(("Early 0", $"Late {s_noteTimes.Length}"), (bar.txtEarly!.Value, bar.txtLate!.Value));
        Assert.StartsWith("mean +4", bar.txtMean!.Value);
        Assert.True(bar.imgMean!.Transform.AnchoredPosition.X > 0, "the mean mark sits on the late side");

        var offer = h.Get<RejudgeOffer>("RejudgeOffer");
        Assert.Equal((0, -1), (offer.playedSteps, offer.suggestedSteps));
        Assert.Equal(onTimeScore.i_Score, offer.rejudged.i_Score);
        Assert.Equal(onTimeScore.i_Perfect, offer.rejudged.i_Perfect);
        Assert.True(played.i_Score < onTimeScore.i_Score);
        Assert.Contains("-0.5", offer.txtButton!.Value);
        Assert.Equal($"{onTimeScore.i_Score:##,##0}   100%", offer.txtScore!.Value);

        // Leaving without the press keeps the offset.
        Wait(h, 0.3);
        h.ClickButton("BtnMusicSelect");
        Assert.True(RunUntil(h, () => LM.For(h.Engine) != null, 20), "the lobby never came");
        Assert.Equal(0, prefs.GetInt(PrefKeys.SyncTime));

        // The press stores it for the next run.
        Play(h, 40);
        h.ClickButton("BtnUseOffset");
        h.Frame();
        Assert.Equal(-1, prefs.GetInt(PrefKeys.SyncTime));
        Assert.Equal("Offset set", h.Get<RejudgeOffer>("RejudgeOffer").txtButton!.Value);
        Assert.Empty(server.Errors);
    }

    [Fact]
    public void The_weakest_bars_of_the_kept_runs_are_offered_and_an_unreadable_store_is_left_out()
    {
        var key = server.Account("weak@review.test", "Weakling");
        using var h = server.Lobby(key);
        var store = KeptRuns.For(h.Engine).PathOf("P0002", 4);
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        File.WriteAllText(store, "{\"runs\": [ {\"bars\": 5");

        // Two notes of bar 5 missed, one of bar 9.
        Play(h, 10, t => t is 8.5f or 9.5f or 16.5f);
        Assert.Contains(h.Engine.Log.Recent, l => l.Contains("cannot be read", StringComparison.Ordinal));
        var offer = h.Get<WeakBarsOffer>("WeakBarsOffer");
        Assert.Equal(new[] { 5, 9 }, offer.weakBars);
        Assert.Equal("Practise bars 5 to 9", offer.txtButton!.Value);
        Assert.Single(KeptRuns.For(h.Engine).Load("P0002", 4));
        h.ClickButton("BtnMusicSelect");
        Assert.True(RunUntil(h, () => LM.For(h.Engine) != null, 20), "the lobby never came");

        // A second run misses all of bar 2: over both runs it and bar 5 are the weakest.
        Play(h, 10, t => t is 2.5f or 3.5f);
        Assert.Equal(new[] { 2, 5 }, h.Get<WeakBarsOffer>("WeakBarsOffer").weakBars);
        Assert.Equal(2, KeptRuns.For(h.Engine).Load("P0002", 4).Count);
        h.ClickButton("BtnPractiseWeakBars");
        Assert.True(RunUntil(h, () => PM.For(h.Engine) != null, 20), "the practice never started");
        Assert.Equal(GM.MusicListMode.Practice, GM.For(h.Engine).musicListMode);
        Assert.Equal(new SectionLoop(2, 5, 75), PM.For(h.Engine)!.gamePlay.sectionLoop!.loop);
        Assert.Empty(server.Errors);
    }

    [Fact]
    public void Result_picture_with_the_hit_error_bar()
    {
        if (Screenshots.Folder() is not { } folder) return;
        var key = server.Account("shots@review.test", "Reviewer");
        using var h = server.Lobby(key);
        // mostly a little late, spread out, with two notes of bar 5 and one of bar 9 missed
        Play(h, t => 34 + 30 * MathF.Sin(t * 2.7f), t => t is 8.5f or 9.5f or 16.5f);
        Wait(h, 1);
        h.SavePng(Path.Combine(folder, "result-hit-errors.png"));
    }
}
