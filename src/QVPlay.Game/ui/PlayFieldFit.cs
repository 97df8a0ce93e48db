using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Ui;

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

    /// <summary>The background, and its copy drawn over the notes above <see cref="entryY"/>, where they come from.</summary>
    public SpriteRenderer? background, curtain;
    public float entryY;
    Sprite? _backgroundSprite;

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
        var halfHeight = view.OrthographicSize;
        var halfWidth = halfHeight * _width / Math.Max(1, _height);
        CoverBackdrop(new RectF(view.Centre.X - halfWidth, view.Centre.Y - halfHeight, 2 * halfWidth, 2 * halfHeight));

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

    void CoverBackdrop(RectF view)
    {
        if (background == null) return;
        _backgroundSprite ??= background.Sprite;
        if (_backgroundSprite is not { } sprite) return;
        var fit = PlayBackdropFit.For(sprite, view, entryY);
        background.Transform.LocalPosition = fit.Centre;
        background.Transform.LocalScale = new Vector2(fit.Scale, fit.Scale);
        if (curtain == null) return;
        curtain.Object.SetActive(fit.CurtainSource.Height >= 1);
        if (fit.CurtainSource.Height < 1) return;
        curtain.Sprite = new Sprite(sprite.Name + " over the notes", sprite.Texture, fit.CurtainSource, new Vector2(0.5f, 0f), sprite.PixelsPerUnit);
        curtain.Transform.LocalPosition = new Vector2(fit.Centre.X, entryY);
        curtain.Transform.LocalScale = new Vector2(fit.Scale, fit.Scale);
    }

    Vector2 ToCanvas(Vector2 world) => Host.Screen.PixelsToCanvas(_camera!.WorldToScreenPoint(world));
}
