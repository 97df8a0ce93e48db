/*
 * Plays generated song folders through the whole play scene by autoplay, for piano and drum. One
 * test checks counters and score at the song's end, one the picture in mid-song at three screen
 * shapes, and one the bar lines of a folder opened through DirectPlay. The first two load the song
 * into the fixture themselves, while the last leaves loading to the game and waits for the play
 * scene to appear.
 */
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Tests;

public class PlaySceneTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 4)]
    [InlineData(false, 4)]
    public void Autoplay_of_a_song_folder_with_real_audio_is_all_perfect_with_the_formula_score(bool piano, int speed)
    {
        using var song = new SongFixture(piano);
        using var f = new PlayFixture(piano: piano, speed: speed, autoPlay: true);
        song.LoadInto(f);
        f.Start(playStart: false);
        Assert.True(f.Pm.playSound.audioSourceMR.IsPlaying);
        Assert.True(f.Headless.RunUntil(() => f.Ended == 1, 3000));
        var s = f.ScoreInfo;
        // A piano song is judged by its events and a drum song by its single notes, so the
        // expected number of perfects differs.
        var events = piano ? song.Events : song.Notes.Count;
        Assert.Equal((events, 0, 0, 0, 0), (s.i_Perfect, s.i_Great, s.i_Good, s.i_Bad, s.i_Miss));
        // With nothing missed the first argument rises by one at each judgement: three events give
        // Points(1, 0) + Points(2, 0) + Points(3, 0).
        Assert.Equal(Enumerable.Range(1, events).Sum(k => Score.Points(k, 0)), s.i_Score);
        Assert.Equal("la di da", f.Pm.lyricsNoteSprite!.textLyrics[0]!.Value);
    }

    [Theory]
    [InlineData(true, 1920, 1080, "play-piano.png")]
    [InlineData(false, 1920, 1080, "play-drum.png")]
    [InlineData(true, 1440, 1080, "play-piano-4x3.png")]
    [InlineData(false, 1440, 1080, "play-drum-4x3.png")]
    [InlineData(true, 2520, 1080, "play-piano-21x9.png")]
    [InlineData(false, 2520, 1080, "play-drum-21x9.png")]
    public void Mid_song_the_screen_shows_the_instrument_the_notes_and_the_panel(bool piano, int width, int height, string picture)
    {
        using var song = new SongFixture(piano, 12, music: true);
        using var f = new PlayFixture(piano: piano, speed: 1, autoPlay: true, width: width, height: height);
        song.LoadInto(f);
        f.Start(playStart: false);
        f.RunTo(4.02f);
        var sprites = f.Headless.VisibleSprites();
        Assert.Contains(sprites, s => s.Texture.StartsWith(piano ? "key-white" : "pad", StringComparison.Ordinal));
        Assert.True(sprites.Count(s => s.Texture.StartsWith(piano ? "note-" : "drum-", StringComparison.Ordinal)) >= 4);
        Assert.True(f.Headless.IsTextVisible("SCORE"));
        Assert.True(f.Headless.IsTextVisible("tiny") || f.Headless.IsTextVisible("Test Song"));
        Assert.True(f.Headless.IsTextVisible("COMBO"));
        Assert.True(f.Headless.IsTextVisible("CLICK"));
        // An unset and an empty variable both mean that no folder was chosen; the picture then
        // goes to the temp folder and is deleted after the size check.
        var folder = Environment.GetEnvironmentVariable("QVPLAY_SCREENSHOTS") is { Length: > 0 } kept ? kept : null;
        // The process id keeps test processes running side by side from writing to the same file.
        var path = folder != null ? Path.Combine(folder, picture) : Path.Combine(Path.GetTempPath(), $"qvplay-{Environment.ProcessId}-{picture}");
        f.Headless.SavePng(path, new Color(0.04f, 0.035f, 0.09f));
        Assert.True(new FileInfo(path).Length > 10_000);
        if (folder == null) File.Delete(path);
    }

    [Fact]
    public void A_song_played_on_its_own_has_its_bar_lines_at_the_times_built_songs_carry()
    {
        using var song = new SongFixture(true, 12, joints: "2.0|4.0|6.0");
        using var f = new PlayFixture(autoPlay: true);
        // A start value that is not null tells a callback that never came from one that passed
        // null.
        string? failure = "none";
        DirectPlay.LoadAndPlay(f.Engine, song.Folder, word => failure = word);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Loading needs both frames and real time, so each round runs one frame and sleeps
        // briefly. The loop ends when the play scene exists, when the callback reports something,
        // or after 20 seconds.
        while (PM.For(f.Engine) == null && failure == "none" && clock.Elapsed.TotalSeconds < 20)
        {
            f.Headless.Frame();
            Thread.Sleep(1);
        }
        Assert.Equal("none", failure);
        f.Headless.RunUntil(() => f.Play.followSpeed > 0, 200);
        var lines = LoadingPopup.For(f.Engine)!.noteLine;
        // A line's height is its time multiplied by followSpeed, so dividing gives seconds
        // whatever the speed; this is why the test first waits for followSpeed to rise above zero.
        // Rounding removes float noise.
        var heights = lines.Where(l => l.active).Select(l => MathF.Round(l.v3Pos.Y / f.Play.followSpeed, 3)).OrderBy(h => h);
        Assert.Equal(new[] { 1f, 2f, 4f }, heights); // the page start, then the bar lines
    }
}
