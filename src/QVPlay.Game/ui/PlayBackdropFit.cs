using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Ui;

/// <summary>
/// The play background for a view: scaled alike in both directions until it covers the whole view (its overhanging
/// sides cut off, never stretched), and the part of it above the notes' entry line, which is drawn again over the
/// notes so they come from behind the background rather than from a band of flat colour.
/// </summary>
public readonly record struct PlayBackdropFit(Vector2 Centre, float Scale, RectF CurtainSource)
{
    /// <param name="sprite">The background, pivot at its middle.</param>
    /// <param name="view">The world rectangle the camera shows.</param>
    /// <param name="entryY">World height the notes come out at.</param>
    public static PlayBackdropFit For(Sprite sprite, RectF view, float entryY)
    {
        var native = sprite.Size / sprite.PixelsPerUnit;
        var scale = MathF.Max(view.Width / native.X, view.Height / native.Y);
        var centre = view.Center;
        var top = centre.Y + native.Y * scale / 2;
        var rows = Math.Clamp((top - entryY) / (native.Y * scale), 0f, 1f) * sprite.Rect.Height;
        // Sprite rows count down from the picture's top.
        return new PlayBackdropFit(centre, scale, new RectF(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, rows));
    }
}
