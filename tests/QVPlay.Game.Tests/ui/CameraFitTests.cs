/*
 * Checks the camera size formulas: 16:9 and wider keep the base sizes, while 4:3 enlarges both by
 * a third, so 5.4 becomes 7.2 and 5 becomes 6.67.
 */
namespace QVPlay.Game.Tests.Ui;

public class CameraFitTests
{
    [Theory]
    [InlineData(1920, 1080, 5.4f, 5f)]
    [InlineData(2160, 1080, 5.4f, 5f)]
    [InlineData(1440, 1080, 7.2f, 6.67f)]
    public void SizesFollowTheScreensAspect(int w, int h, float world, float ui)
    {
        using var host = new GameHost(w, h);
        var gm = host.GM;
        var aspect = (float)w / h;

        Assert.Equal(world, CameraFit.WorldSize(gm.b_cameraOr, aspect), 2);
        Assert.Equal(ui, CameraFit.UiSize(gm.b_cameraOr, gm.f_cameraSetting), 2);
    }
}
