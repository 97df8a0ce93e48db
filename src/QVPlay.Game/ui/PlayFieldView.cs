using System.Numerics;

namespace QVPlay.Game.Ui;

/// <summary>
/// Where the play scene's world camera looks for a window shape: the usual aspect fitting (the drum field, far
/// narrower than the keyboard, keeps the 16:9 height on narrower windows, so its lanes still reach the top), widened
/// until the whole instrument fits with a margin, with the view's bottom resting just under the instrument.
/// </summary>
public readonly record struct PlayFieldView(Vector2 Centre, float OrthographicSize)
{
    public static PlayFieldView For(int width, int height, bool piano)
    {
        var aspect = (float)Math.Max(1, width) / Math.Max(1, height);
        var size = CameraFit.WorldSize(!piano || aspect > 16f / 9f, aspect);
        var instrument = PlayField.Instrument(piano);
        var halfWidth = Math.Max(PlayField.CentreX - instrument.X, instrument.XMax - PlayField.CentreX) + PlayField.Margin;
        size = Math.Max(size, halfWidth / aspect);
        var bottom = instrument.Y - PlayField.Margin;
        return new PlayFieldView(new Vector2(PlayField.CentreX, bottom + size), size);
    }
}
