using QVPlay.Engine.Audio;
using QVPlay.Engine.Input;

namespace QVPlay.Game.Tests;

public class WaitResumeTests
{
    const int Rate = CapturedPlay.Rate;

    [Theory]
    [InlineData(100, 0.004)]   // the key came late in the frame the wait began: handled by the next
    [InlineData(75, 0.013)]
    public void The_key_that_ends_a_wait_is_judged_on_the_note_and_the_music_goes_on_from_the_keys_moment(int tempo, double beforeFrame)
    {
        var output = new CaptureAudioOutput(Rate, latencyFrames: Rate * 30 / 1000);
        using var f = new PlayFixture(mode: GM.MusicListMode.Practice, audio: output);
        var track = ComputerKeyboard.PianoKey(Key.Z, 48);
        f.Chart(10, new[] { (track, 3f, 0f), (track, 5f, 0f) });
        f.Gm.playerMusicData.musicDataMR = CapturedPlay.Music(10);
        LoadingPopup.For(f.Engine)!.secectTempo = (tempo - 100) / 5;
        var play = new CapturedPlay(f, output);
        f.Start();
        play.UnityGain();
        // the plain path keeps the ramp readable at any tempo (the stretcher would blend it)
        f.Engine.Audio.SetTempoCorrection("MR", false);
        Assert.True(play.RunUntil(() => f.Pm.gamePlayState == PM.GamePlayState.PRACTICE, 600), "the song never waited");
        Assert.Equal(3f, f.Play.noteSyncTime);
        var noteFrame = f.Pm.playSound.audioSourceMR.TimeSamples;

        // pressed before the next frame's input is read
        var pressedAt = f.Headless.Clock + f.Headless.FrameTime - beforeFrame;
        f.Headless.KeyDown(Key.Z, pressedAt);
        var mixedAtFrame = output.RenderedFrames + (long)(f.Headless.FrameTime * Rate);
        play.Frame();
        Assert.Equal(PM.GamePlayState.PLAY, f.Pm.gamePlayState);
        Assert.Equal(0f, f.Gm.playTiming.Offsets[^1]);
        Assert.Equal(tempo / 100f, f.Play.tempo);

        play.RunUntil(() => false, 20);
        var pcm = play.Pcm;
        // the first block after the frame is the first heard again, as far into the music as the key's moment asks
        var waitHeard = Enumerable.Range((int)mixedAtFrame - 2000, 4000).First(i => CapturedPlay.Silent(pcm, i));
        var resumed = Enumerable.Range(waitHeard, 4000).First(i => !CapturedPlay.Silent(pcm, i));
        var pressFrame = mixedAtFrame - (long)Math.Round(beforeFrame * Rate);
        Assert.Equal(mixedAtFrame, resumed);
        var step = tempo / 100.0;
        Assert.InRange(CapturedPlay.ClipFrame(pcm, resumed) - noteFrame, (resumed - pressFrame) * step - 1, (resumed - pressFrame) * step + 1);
    }
}
