namespace QVPlay.Desktop.Tests;

/// <summary>
/// Runs the demo scene once in the real window for the whole collection (MonoGame runs one game per process),
/// capturing a frame after each step: 1280 × 720, resized to 960 × 720, full screen (the 1280 × 720 display), windowed again.
/// </summary>
public sealed class DemoWindowFixture
{
    const int SettleFrames = 10;

    public DemoWindowFixture()
    {
        if (TestDisplay.Problem != null) return;
        var steps = new (string Name, Action<QVPlayGame> Then)[]
        {
            ("wide", g => g.ResizeWindow(960, 720)),
            ("narrow", g => g.Engine.Screen.FullScreen = true),
            ("full", g => g.Engine.Screen.FullScreen = false),
            ("restored", g => g.Exit()),
        };
        using var game = new QVPlayGame(new DesktopOptions { Width = 1280, Height = 720 }, Demo.DemoScene.Install);
        var step = 0;
        var next = SettleFrames;
        game.FrameDrawn += g =>
        {
            if (g.FramesDrawn > 1000) g.Exit();
            if (step >= steps.Length || g.FramesDrawn < next) return;
            Frames[steps[step].Name] = WindowFrame.Capture(g);
            steps[step].Then(g);
            step++;
            next = g.FramesDrawn + SettleFrames;
        };
        game.Run();
    }

    public Dictionary<string, WindowFrame> Frames { get; } = new();
    public WindowFrame Wide => Frames["wide"];
    public WindowFrame Narrow => Frames["narrow"];
}

/// <summary>One window at a time: MonoGame runs one game per process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DemoWindowFixture>;
