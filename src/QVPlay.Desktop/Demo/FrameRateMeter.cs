using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Desktop.Demo;

/// <summary>Shows the smoothed frame rate; the text changes only when the whole number does, so steady frames allocate nothing.</summary>
sealed class FrameRateMeter : Behaviour
{
    int _shown = -1;

    public Text? Label { get; set; }

    protected override void Update()
    {
        if (Label == null) return;
        var fps = (int)MathF.Round(1f / MathF.Max(Host.Time.SmoothDeltaTime, 1e-4f));
        if (fps == _shown) return;
        _shown = fps;
        Label.Value = $"{fps} FPS";
    }
}
