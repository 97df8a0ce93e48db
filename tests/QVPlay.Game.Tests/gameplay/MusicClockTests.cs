using QVPlay.Engine.Audio;

namespace QVPlay.Game.Tests;

public class MusicClockTests
{
    const int OutputRate = 48000;

    /// <summary>
    /// Plays a song with an accompaniment through an output that holds <paramref name="latencyMs"/> of sound and
    /// drops out now and then (nothing is heard for a few frames, then the music goes on from where it stopped),
    /// at frame times that change all the time; returns the largest distance between the play clock and the
    /// accompaniment's audible position, in ms, once the music is heard.
    /// </summary>
    static double LargestDrift(int tempoPercent, float songSeconds, int latencyMs)
    {
        var output = new CaptureAudioOutput(OutputRate, latencyFrames: OutputRate * latencyMs / 1000);
        using var f = new PlayFixture(audio: output).Chart(songSeconds, new[] { (40, songSeconds - 1, 0f) });
        const int clipRate = 24000;
        f.Gm.playerMusicData.musicDataMR = AudioClip.FromPcm(new float[(int)((songSeconds + 1) * clipRate)], 1, clipRate, "MR");
        f.Engine.Scenes.Load(GamePlayScene.SceneName(f.Gm));
        LoadingPopup.For(f.Engine)!.secectTempo = (tempoPercent - 100) / 5;
        f.Headless.Frame();
        f.Pm.playStart = true;

        var random = new Random(16);
        float[] frameTimes = { 1 / 30f, 1 / 60f, 1 / 60f, 1 / 144f, 1 / 90f };
        var music = f.Pm.playSound.audioSourceMR;
        double owed = 0, largest = 0;
        var dropout = 0;
        for (var frame = 0; frame < songSeconds * 200 && f.Play.noteTime < songSeconds - 2; frame++)
        {
            var dt = frameTimes[random.Next(frameTimes.Length)];
            // A dropout: the device plays nothing for a few frames, and the music is late by that much for good.
            if (dropout == 0 && random.Next(400) == 0) dropout = random.Next(2, 6);
            if (dropout > 0) dropout--;
            else
            {
                owed += dt * OutputRate;
                output.Render((int)owed);
                owed -= (int)owed;
            }
            f.Headless.Frame(dt);
            if (f.Pm.gamePlayState == PM.GamePlayState.PLAY && music.Time > 0)
                largest = Math.Max(largest, Math.Abs(f.Play.noteTime - music.Time) * 1000);
        }
        Assert.True(f.Play.noteTime >= songSeconds - 2, "the song never got to its end");
        return largest;
    }

    [Theory]
    [InlineData(100)]
    [InlineData(75)]
    public void The_play_clock_follows_the_audible_music_through_dropouts_and_changing_frame_rates(int tempoPercent)
    {
        var drift = LargestDrift(tempoPercent, songSeconds: 60, latencyMs: 40);
        Assert.True(drift <= 2.0, $"the clock was {drift:F1} ms from the music");
    }

    /// <summary>Stands for the work of a frame's updates: the stamp clock runs on while it works.</summary>
    sealed class SlowUpdate : QVPlay.Engine.Behaviour
    {
        public double Now;
        protected override void Update() => Now += 0.010;
    }

    [Theory]
    [InlineData(true)]   // the clock follows the music, read late in the frame
    [InlineData(false)]  // frame time alone drives it: its values belong to the frames' starts
    public void A_press_is_placed_from_the_moment_the_clock_was_read_not_from_the_frames_start(bool music)
    {
        using var f = new PlayFixture().Chart(10, new[] { (40, 5f, 0f) });
        if (music) f.Gm.playerMusicData.musicDataMR = AudioClip.FromPcm(new float[11 * 24000], 1, 24000, "MR");
        var work = f.Engine.CreateObject("slow update").AddBehaviour<SlowUpdate>();
        work.Object.KeepAcrossLoads = true;
        f.Headless.StampClock = () => work.Now;
        f.Start();
        f.RunTo(2f);
        var readAfter = music ? 0.010 : 0;
        for (var frame = 0; frame < 5; frame++)
        {
            work.Now = 100 + frame;
            f.Headless.Frame();
            // a press at the reading's moment is at the clock's value exactly
            Assert.Equal(f.Play.noteSyncTime, f.Play.SyncTimeAt(100 + frame + readAfter), 4);
            Assert.Equal(f.Play.noteSyncTime - 0.005f, f.Play.SyncTimeAt(100 + frame + readAfter - 0.005), 4);
        }
        Assert.Equal(music, f.Pm.playSound.audioSourceMR.IsPlaying);
    }
}
