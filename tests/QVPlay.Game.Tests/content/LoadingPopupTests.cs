/*
 * Steps the loading popup through its fades frame by frame in a headless game and checks
 * background alpha, callbacks and the download bar. Callbacks only raise counters, so a missing or
 * doubled call shows up as a wrong number.
 */
namespace QVPlay.Game.Tests;

public class LoadingPopupTests
{
    [Fact]
    public void Fades_take_a_second_and_the_download_bar_shows_only_between_zero_and_one()
    {
        using var game = new GameHost();
        var popup = LoadingPopupBuilder.Ensure(game.Engine);
        // A second Ensure must return the existing popup, not build another.
        Assert.Same(popup, LoadingPopupBuilder.Ensure(game.Engine));
        Assert.Equal(LoadingPopup.notePrefabTotalNum, popup.notePrefab.Length);
        Assert.Equal("note_299", popup.notePrefab[299].Object.Name);
        Assert.Equal(LoadingPopup.ObjectName, popup.Object.Name);
        game.Headless.Frame();

        popup.txtTip!.Value = "old tip";
        var done = 0;
        popup.FadeInOut(false, () => done++, null);
        // Thirty frames are about half of the one-second fade, so alpha is near 0.5 and the
        // callback has not run; forty more carry it past the end.
        game.Headless.RunFrames(30);
        Assert.Equal(0, done);
        Assert.InRange(popup.imgBackground!.Color.A, 0.4f, 0.6f);
        game.Headless.RunFrames(40);
        Assert.Equal(1, done);
        Assert.Equal("old tip", popup.txtTip.Value);
        Assert.Equal(1f, popup.imgBackground.Color.A, 3);

        var closed = 0;
        popup.FadeInOut(true, null, () => closed++);
        game.Headless.RunFrames(70);
        Assert.Equal(0f, popup.imgBackground.Color.A, 3);
        Assert.NotEqual(System.Numerics.Vector2.Zero, popup.rectLoading!.AnchoredPosition);
        popup.BtnFadeInOutClose();
        Assert.Equal(1, closed);

        // A full bar is hidden even though the first argument is true.
        popup.Download(true, 1);
        Assert.False(popup.objDownload!.ActiveSelf);
        popup.Download(true, 0.5f);
        Assert.True(popup.objDownload.ActiveSelf);
        Assert.Equal("50%", popup.txtDownloadMsg!.Value);
        popup.Download(false, 0);
        Assert.False(popup.objDownload.ActiveSelf);
    }

    [Fact]
    public void A_fade_started_during_another_runs_its_own_completion_and_one_hidden_at_once_does_not()
    {
        using var game = new GameHost();
        var popup = LoadingPopupBuilder.Ensure(game.Engine);
        game.Headless.Frame();
        var (outDone, inDone) = (0, 0);
        popup.FadeInOut(true, () => outDone++, null);
        game.Headless.RunFrames(12);
        popup.FadeInOut(false, () => inDone++, null);
        game.Headless.RunFrames(70);
        // Starting the second fade after 12 frames does not lose the first one's callback: both
        // have run exactly once.
        Assert.Equal((1, 1), (outDone, inDone));

        var hidden = 0;
        popup.FadeInOut(false, () => hidden++, null);
        game.Headless.RunFrames(10);
        // Called without arguments, this cuts the running fade short, and its callback must stay
        // uncalled even 70 frames later.
        popup.FadeInOut();
        game.Headless.RunFrames(70);
        Assert.Equal(0, hidden);
    }
}
