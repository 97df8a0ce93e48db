using QVPlay.Engine;
using QVPlay.Engine.World;

namespace QVPlay.Game.Ui;

/// <summary>Fits the interface camera to the screen's aspect when its scene starts.</summary>
public sealed class UICameraScreenSize : Behaviour
{
    public Camera? QVPUICamera;

    protected override void Start()
    {
        QVPUICamera ??= Object.GetBehaviour<Camera>();
        if (QVPUICamera == null || !QVPUICamera.Orthographic) return;
        var gm = GM.For(Host);
        QVPUICamera.OrthographicSize = CameraFit.UiSize(gm.b_cameraOr, gm.f_cameraSetting);
    }
}
