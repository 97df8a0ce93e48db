namespace QVPlay.Engine.Ui;

/// <summary>
/// Clips the object's children to its rectangle (a scroll view's viewport): they are drawn and hit only inside it.
/// The rectangle is axis-aligned on the window.
/// </summary>
public sealed class RectMask : Behaviour
{
}
