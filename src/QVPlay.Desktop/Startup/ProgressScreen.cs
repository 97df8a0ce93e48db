using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Desktop.Startup;

/// <summary>
/// A plain screen over everything while the start-up work runs: the name, a bar and the current step. It leaves when
/// the work is done, or as soon as a scene of the game shows the progress itself; when the server could not start it
/// stays and says why.
/// </summary>
public sealed class ProgressScreen : Behaviour
{
    public const int SortOrder = 30_000;
    static readonly Color Background = new(0.06f, 0.07f, 0.12f);
    static readonly Color BarBack = new(0.18f, 0.2f, 0.28f);
    static readonly Color BarFill = new(1f, 0.85f, 0.3f);
    static readonly Color FailureText = new(1f, 0.45f, 0.4f);
    static readonly Vector2 BarSize = new(1000, 24);

    Image? _bar;
    Text? _step;
    Text? _percent;
    float _shown = -1;
    string? _stepShown;

    public static ProgressScreen Show(EngineHost host)
    {
        var canvas = UiFactory.CreateCanvas(host, "StartupProgress", SortOrder);
        canvas.Object.KeepAcrossLoads = true;
        var root = canvas.Object;
        // Stretched over the window, and catching the pointer so nothing below is clicked meanwhile.
        UiFactory.CreateStretched(root, "Background", -2000, -2000, -2000, -2000).AddBehaviour<Image>().Color = Background;
        UiFactory.CreateText(root, "Title", "<color=#ffd94d>QV</color>Play", new Vector2(0, 140), new Vector2(1200, 200), fontSize: 140);
        UiFactory.CreateImage(root, "Bar", new Vector2(0, -40), BarSize, color: BarBack);
        var screen = root.AddBehaviour<ProgressScreen>();
        screen._bar = UiFactory.CreateImage(root, "Fill", new Vector2(0, -40), BarSize, color: BarFill);
        screen._bar.Type = ImageType.Filled;
        screen._bar.FillAmount = 0;
        screen._step = UiFactory.CreateText(root, "Step", "Starting…", new Vector2(0, -120), new Vector2(1600, 120), fontSize: 40,
            color: new Color(0.85f, 0.85f, 0.85f));
        screen._percent = UiFactory.CreateText(root, "Percent", "", new Vector2(0, 10), new Vector2(400, 60), fontSize: 36,
            color: new Color(0.7f, 0.72f, 0.8f));
        return screen;
    }

    protected override void Update()
    {
        if (!Host.TryGetService<StartupProgress>(out var progress) || progress.ShownByGame || (progress.IsDone && progress.Failure == null))
        {
            Object.Destroy();
            return;
        }
        if (progress.Failure is { } failure)
        {
            _step!.Value = failure;
            _step.Color = FailureText;
            return;
        }
        var share = progress.Progress;
        _bar!.FillAmount = share;
        var step = progress.Step;
        if (step.Length > 0 && !ReferenceEquals(step, _stepShown))
        {
            _stepShown = step;
            _step!.Value = char.ToUpperInvariant(step[0]) + step[1..] + "…";
        }
        if (share == _shown) return;
        _shown = share;
        _percent!.Value = $"{share * 100:F0} %";
    }
}
