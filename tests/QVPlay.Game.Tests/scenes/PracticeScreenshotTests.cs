/*
 * Plays bars 2 to 3 as a loop at 90 % and saves a picture of its second pass; the checks on the
 * way make sure the picture shows the moment meant.
 */
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Tests;

public class PracticeScreenshotTests
{
    /// <summary>Writes the README's picture of a section loop going round with note names, when QVPLAY_SCREENSHOTS names a folder.</summary>
    [Fact]
    public void A_loop_in_progress_with_note_names()
    {
        // Without a folder the test ends here and passes without checking anything.
        if (Screenshots.Folder() is not { } folder) return;
        using var song = new SongFixture(true, 12, music: true);
        using var f = new PlayFixture(speed: 1, autoPlay: true, seed: p => p.SetInt(PrefKeys.PracticeNoteNames, 1));
        f.Gm.language = 1;
        song.LoadInto(f);
        SectionLoop.PlayCurrentSong(f.Engine, new SectionLoop(2, 3, 90));
        f.Headless.Frame();
        f.Pm.playStart = true;
        var looper = f.Play.sectionLoop!;
        // One finished pass means the second is running, hence "pass 2" in the text below. The
        // count-in must be over too.
        Assert.True(f.Headless.RunUntil(() => looper.passes == 1 && !looper.CountingIn && f.Play.noteSyncTime >= 4.3f, 60 * 30));
        Assert.True(f.Headless.IsTextVisible("Loop bars 2-3  90 %  pass 2"));
        f.Headless.SavePng(Path.Combine(folder, "play-practice-loop.png"), new Color(0.04f, 0.035f, 0.09f));
    }
}
