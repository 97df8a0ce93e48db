namespace QVPlay.Game.Ui;

/// <summary>
/// Orthographic sizes that keep the full width of the 16:9 layout visible on narrower screens
/// and the height fixed on wider ones.
/// </summary>
public static class CameraFit
{
    public static float WorldSize(bool widerThan16By9, float aspect) => widerThan16By9 ? 5.4f : 1920f / (aspect * 200f);

    public static float UiSize(bool widerThan16By9, float cameraSetting) => widerThan16By9 ? 5f : cameraSetting;
}
