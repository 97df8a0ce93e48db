using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.World;

namespace QVPlay.Game;

/// <summary>Keeps the bottom of the world camera's view on the bottom of the keyboard, whatever the screen's shape.</summary>
internal sealed class PlayCameraAnchor : Behaviour
{
    public const float Bottom = -5.4f;
    Camera? _camera;

    protected override void LateUpdate()
    {
        _camera ??= Object.GetBehaviour<Camera>();
        if (_camera == null) return;
        Transform.LocalPosition = new Vector2(GamePlayScene.CameraCentre.X, Bottom + _camera.OrthographicSize);
    }
}
