namespace QVPlay.Desktop.Platform;

/// <summary>
/// When the parts of the window's last frames ended, in <see cref="System.Diagnostics.Stopwatch"/> ticks: the frame's
/// start (its events read, after the pacer's wait), the engine's update, the draw list drawn, and the present of the
/// frame before (a frame's own present ends after its <see cref="QVPlayGame.FrameDrawn"/>). Benchmarks read them to
/// tell a frame's own work from the waits between frames.
/// </summary>
public readonly record struct FrameMoments(long Started, long Updated, long Drawn, long PreviousPresented);
