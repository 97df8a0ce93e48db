using System.Diagnostics;
using System.Globalization;
using QVPlay.Desktop;

namespace QVPlay.Bench.Desktop;

/// <summary>
/// Each frame's own work in the window (its update and draw, from the read of its events to the end of the draw list)
/// from the play scene's first frame on, with the play state, the song time and the text sizes first drawn in it; the
/// longest are told with what was new in them (and the compiling and collections on the main thread since the frame
/// before). The scene's first two frames (its load, its first draw) are told apart.
/// </summary>
public sealed class PlayFrameTimes
{
    const int SceneFrames = 2;
    const double Goal = 4.0;
    // made to hold the whole run, so recording a frame allocates nothing on the thread the run counts
    readonly List<(double Ms, PM.GamePlayState State, float SongTime, string Sizes, double Compiling, int Collections)> _frames;
    int _sizesSeen;
    TimeSpan _compiled = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
    int _collections = GC.CollectionCount(0);

    public PlayFrameTimes(int frames) => _frames = new(frames);

    public void Observe(QVPlayGame game, PM pm)
    {
        var m = game.Moments;
        var ms = (m.Drawn - m.Started) * 1000.0 / Stopwatch.Frequency;
        var sizes = game.TextSizes;
        var made = "";
        if (sizes.Count > _sizesSeen)
        {
            var names = new List<string>();
            for (var i = _sizesSeen; i < sizes.Count; i++) names.Add(sizes[i].ToString("0.#", CultureInfo.InvariantCulture));
            made = string.Join(" ", names);
            _sizesSeen = sizes.Count;
        }
        // since the frame before: its wait compiles nothing and collects little, so the frame's own
        var compiled = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var collections = GC.CollectionCount(0);
        _frames.Add((ms, pm.gamePlayState, pm.gamePlay.noteTime, made, (compiled - _compiled).TotalMilliseconds, collections - _collections));
        (_compiled, _collections) = (compiled, collections);
    }

    /// <summary>Prints the report; true when no frame after the scene's first ones passes the goal.</summary>
    public bool Report(TextWriter output)
    {
        output.WriteLine($"frame work (update + draw): {_frames.Count} frames of the play scene");
        for (var i = 0; i < Math.Min(SceneFrames, _frames.Count); i++) output.WriteLine($"  scene frame {i + 1}: {Line(_frames[i])}");
        var rest = _frames.Skip(SceneFrames).ToList();
        if (rest.Count == 0) return false;
        var sorted = rest.Select(f => f.Ms).Order().ToList();
        output.WriteLine($"  after them: median {sorted[sorted.Count / 2]:F2} ms, p99 {sorted[(int)(sorted.Count * 0.99)]:F2} ms, " +
                         $"{rest.Count(f => f.Sizes.Length > 0)} frames made text sizes");
        output.WriteLine("  longest:");
        foreach (var f in rest.OrderByDescending(f => f.Ms).Take(10)) output.WriteLine($"    {Line(f)}");
        var worst = sorted[^1];
        output.WriteLine($"target no frame over {Goal} ms after the scene's first frames: {(worst <= Goal ? "met" : "NOT met")} (longest {worst:F2} ms)");
        return worst <= Goal;
    }

    static string Line((double Ms, PM.GamePlayState State, float SongTime, string Sizes, double Compiling, int Collections) f) =>
        $"{f.Ms,7:F2} ms  {f.State.ToString(),-8} song time {f.SongTime,7:F2} s" + (f.Compiling > 0 ? $"  compiling {f.Compiling:F2} ms" : "") +
        (f.Collections > 0 ? $"  gen0 collections {f.Collections}" : "") + (f.Sizes.Length > 0 ? $"  new text sizes {f.Sizes}" : "");
}
