/*
 * Checks the play scene's texts and controls: time and lesson page formatting, the timer, the sync
 * and tempo buttons, the combo display and the sound sliders. The formatting tests call PlayState
 * directly; the others build a PlayFixture, run frames and compare labels with the values,
 * preferences and mixer parameters behind them. Later steps build on the state left by earlier
 * ones, so their order matters.
 */
namespace QVPlay.Game.Tests;

public class PanelTests
{
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    [InlineData(9, "00:09")]
    public void Time_text(int seconds, string text) => Assert.Equal(text, PlayState.PlayTimeMMSS(seconds));

    [Theory]
    [InlineData(true, 24, "chapter - 24")]
    [InlineData(true, 9, "chapter - 2")]
    [InlineData(true, 12, "chapter - 2")]
    [InlineData(false, 19, "6page - 3")]
    [InlineData(false, 2, "3page - 3")]
    public void Lesson_page_text(bool piano, int mode, string text) => Assert.Equal(text, PlayState.LessonPage(piano, mode, 3, "chapter", "page"));

    [Fact]
    public void Timer_sync_and_tempo_controls()
    {
        using var f = new PlayFixture(seed: p => p.SetInt(PrefKeys.SyncTime, -10)).Chart(95.3f, new[] { (40, 3f, 0f) });
        // Loaded directly rather than through Start, so the labels can be read before the
        // count-down ends.
        f.Engine.Scenes.Load(GamePlayScene.Piano);
        f.Headless.RunFrames(3);
        var ps = f.Pm.playState;
        var info = ps.musicStateInfo;
        // 95.3 s is shown rounded up to 96 s before play; one frame into play the label reads 95
        // s.
        Assert.Equal("01:36", info.textTimer!.Value);
        Assert.Equal("-5.0", ps.playStateInfo.textSync!.Value);
        Assert.Equal(("Test Song", "NORMAL"), (info.textTitle!.Value, info.textDifficulty!.Value));
        Assert.True(f.Headless.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PLAY, 600));
        f.Headless.Frame();
        Assert.Equal("01:35", info.textTimer.Value);

        // Replaces the seeded -10. The third press changes nothing because sync stops at 2, shown
        // as 1.0 at half a unit a step.
        ps.sync = 0;
        ps.BtnSyncUp();
        ps.BtnSyncUp();
        ps.BtnSyncUp();
        Assert.Equal(2, ps.sync);
        Assert.Equal(2, f.Game.Prefs.GetInt(PrefKeys.SyncTime));
        Assert.Equal("1.0", ps.playStateInfo.textSync.Value);

        // Four steps of 5 percent reach the cap of 120 and the last two presses do nothing; the
        // label moves 0.1 a step, hence x1.4.
        for (var i = 0; i < 6; i++) ps.BtnTempoUp();
        Assert.Equal(120, f.Gm.playMusicSelect.tempoNo);
        Assert.Equal("x1.4", ps.playStateInfo.textTempo!.Value);
        Assert.Equal(1.2f, f.Play.tempo, 4);
        Assert.True(f.Engine.Audio.GetFloat("Pitch", out var pitch) && MathF.Abs(pitch - 1 / 1.2f) < 1e-4);
        Assert.Equal(4, f.Game.Prefs.GetInt(PrefKeys.PlayTempo));
        // Nine presses lead from step 4 to step -5 (100 - 5 * 5 = 75); the other three are
        // ignored.
        for (var i = 0; i < 12; i++) ps.BtnTempoDown();
        Assert.Equal(75, f.Gm.playMusicSelect.tempoNo);
        Assert.Equal("x0.5", ps.playStateInfo.textTempo.Value);
    }

    [Fact]
    public void Combo_number_shows_from_five_and_the_sound_panel_applies_volumes()
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 3f, 0f) });
        f.Start();
        var effect = f.Pm.gameEffect!;
        for (var i = 0; i < 4; i++) f.Pm.score.PlayScoreSum(1);
        Assert.False(effect.objCombo!.ActiveSelf);
        f.Pm.score.PlayScoreSum(1);
        Assert.True(effect.objCombo.ActiveSelf);
        Assert.Equal(("GREAT", "5"), (effect.textGrad!.Value, effect.textCombo!.Value));
        // The grade word, the count and its caption fade out together.
        var caption = effect.objCombo.Find("ComboLabel")!.GetBehaviour<QVPlay.Engine.Ui.Text>()!;
        f.Headless.RunFrames(120);
        Assert.Equal((0f, 0f, 0f), (effect.textGrad.Color.A, effect.textCombo.Color.A, caption.Color.A));

        var setting = f.Pm.gameSetting!;
        setting.sliderSound[2]!.Value = 0;
        Assert.Equal(0, f.Gm.SoundVolume[2]);
        Assert.True(f.Engine.Audio.GetFloat("MR", out var mr) && mr == -80f);
        // The defaults take effect at once but reach the preferences through SettingSave.
        setting.BtnDefault(false);
        Assert.Equal(new[] { 45, 60, 60, 60, 60 }, f.Gm.SoundVolume);
        Assert.False(f.Game.Prefs.HasKey(PrefKeys.SoundSetting(0)));
        setting.SettingSave();
        Assert.Equal(45, f.Game.Prefs.GetInt(PrefKeys.SoundSetting(0)));
    }
}
