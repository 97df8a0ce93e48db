namespace QVPlay.Game.Ui;

/// <summary>Lobby menu pages: starts on a configured page.</summary>
public sealed class ScrollSnapRect : SnapRectBase
{
    public int startingPage;

    protected override int FirstPage => startingPage;
}
