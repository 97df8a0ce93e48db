using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.World;

namespace QVPlay.Game;

/// <summary>
/// Fits the play scene's world camera to the window and places the interface parts that belong to the field
/// (pad labels, grade and combo, lyrics) over their world points; runs again whenever the window's shape changes.
/// </summary>
public sealed class PlayFieldFit : Behaviour
{
    public bool piano;

    /// <summary>Label under each pad, by lane.</summary>
    public Transform?[] padLabels = Array.Empty<Transform?>();

    public Transform? combo;

    /// <summary>The current and the next lyric line.</summary>
    public Transform?[] lyrics = Array.Empty<Transform?>();

    Camera? _camera;
    int _width, _height;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Host.Screen.Width != _width || Host.Screen.Height != _height) Fit();
    }

    void Fit()
    {
        _camera ??= Object.GetBehaviour<Camera>();
        if (_camera == null) return;
        var screen = Host.Screen;
        _width = screen.Width;
        _height = screen.Height;
        var view = PlayFieldView.For(_width, _height, piano);
        _camera.OrthographicSize = view.OrthographicSize;
        Transform.LocalPosition = view.Centre;

        var unitsToCanvas = _camera.PixelsPerUnit / screen.CanvasScale;
        for (var l = 0; l < padLabels.Length; l++)
        {
            var label = padLabels[l];
            if (label == null) continue;
            label.AnchoredPosition = ToCanvas(PlayField.PadLabelCentre(l));
            label.SizeDelta = new Vector2(DrumKeyboard.LaneStep, PlayField.PadLabelDepth) * unitsToCanvas;
        }
        if (combo != null) combo.AnchoredPosition = ToCanvas(PlayField.ComboCentre);
        for (var i = 0; i < lyrics.Length; i++)
            if (lyrics[i] is { } line) line.AnchoredPosition = ToCanvas(PlayField.LyricsCentre(i));
    }

    Vector2 ToCanvas(Vector2 world) => Host.Screen.PixelsToCanvas(_camera!.WorldToScreenPoint(world));
}
