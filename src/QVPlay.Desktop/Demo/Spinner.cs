using QVPlay.Engine;

namespace QVPlay.Desktop.Demo;

/// <summary>Turns its object steadily (degrees per second of unscaled time).</summary>
sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = -57f;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Host.Time.UnscaledDeltaTime;
}
