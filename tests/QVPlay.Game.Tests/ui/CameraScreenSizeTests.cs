/*
 * Checks that the world and UI camera behaviours give their cameras an orthographic size that
 * suits the window's aspect, and that both leave a perspective camera's size alone. The sizes are
 * read only after one headless frame, because the behaviours do their work once the scene runs.
 */
using QVPlay.Engine.World;

namespace QVPlay.Game.Tests.Ui;

public class CameraScreenSizeTests
{
    /// <summary>
    /// At 16:9 and wider the base sizes 5.4 and 5 hold. At 4:3 they grow by (16/9) / (4/3) = 1.333
    /// to 7.2 and 6.67, which keeps the visible width the same.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5.4f, 5f)]
    [InlineData(2160, 1080, 5.4f, 5f)]
    [InlineData(1440, 1080, 7.2f, 6.67f)]
    public void Cameras_fit_the_aspect_when_the_scene_starts(int w, int h, float world, float ui)
    {
        using var host = new GameHost(w, h);
        var worldCamera = host.Engine.CreateObject("Main Camera").AddBehaviour<Camera>();
        worldCamera.Object.AddBehaviour<CameraScreenSize>();
        var uiCamera = host.Engine.CreateObject("UI Camera").AddBehaviour<Camera>();
        uiCamera.Object.AddBehaviour<UICameraScreenSize>();

        host.Headless.Frame();

        Assert.Equal(world, worldCamera.OrthographicSize, 2);
        Assert.Equal(ui, uiCamera.OrthographicSize, 2);
    }

    [Fact]
    public void Perspective_cameras_are_left_alone()
    {
        using var host = new GameHost(1440, 1080);
        var camera = host.Engine.CreateObject("Cam").AddBehaviour<Camera>();
        camera.Orthographic = false;
        camera.OrthographicSize = 3f;
        camera.Object.AddBehaviour<CameraScreenSize>().QVPCamera = camera;
        camera.Object.AddBehaviour<UICameraScreenSize>().QVPUICamera = camera;

        host.Headless.Frame();

        Assert.Equal(3f, camera.OrthographicSize);
    }
}
