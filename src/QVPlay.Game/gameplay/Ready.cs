using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>Sits on the count-down; the event at the end of its animation starts play.</summary>
public sealed class Ready : Behaviour
{
    public void ReadyStart() => PM.For(Host)?.gamePlay.GamePlayStart();
}
