/*
 * Formats with the invariant culture, so the decimal point does not follow the user's locale.
 */
using System.Globalization;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Ui;

/// <summary>Texts and colours of the frame-rate meter.</summary>
public static class FpsFormat
{
    public static string Average(float fps) => string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);

    public static Color AverageColor(float fps) => fps < 10f ? Color.Red : fps < 30f ? Color.Yellow : Color.Green;

    /// <summary>
    /// A deltaTime of 0.02 gives "20.0 ms (50 fps)"; it must be above zero for a finite rate.
    /// </summary>
    public static string FrameTime(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
