using QVPlay.Engine;
using QVPlay.Engine.World;

namespace QVPlay.Game.Ui;

/// <summary>Fits the world camera to the screen's aspect when its scene starts.</summary>
public sealed class CameraScreenSize : Behaviour
{
    public Camera? QVPCamera;

    protected override void Start()
    {
        QVPCamera ??= Object.GetBehaviour<Camera>();
        if (QVPCamera == null || !QVPCamera.Orthographic) return;
        QVPCamera.OrthographicSize = CameraFit.WorldSize(GM.For(Host).b_cameraOr, Host.Screen.Aspect);
    }
}
