using QVPlay.Engine;

namespace QVPlay.Game.Ui;

/// <summary>Tutorial pages: starts on page 0 and shows a close button in place of "next" on the last page.</summary>
public sealed class SplashSnapRect : SnapRectBase
{
    public SceneObject? closeButton;

    protected override int FirstPage => 0;

    protected override void Start()
    {
        prevButton?.SetActive(false);
        base.Start();
    }

    protected override void OnNextButtonChanged(bool nextShown) => closeButton?.SetActive(!nextShown);

    public override void BtnSetPosition()
    {
        prevButton?.SetActive(false);
        closeButton?.SetActive(false);
        base.BtnSetPosition();
    }
}
