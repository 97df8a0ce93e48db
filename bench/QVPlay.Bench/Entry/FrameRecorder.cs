using System.Diagnostics;
using QVPlay.Desktop;

namespace QVPlay.Bench.Entry;

/// <summary>
/// Records every frame of the window from its FrameDrawn: the parts of the frame from the window's moments, the
/// main thread's compiling (System.Runtime.JitInfo) and the collections since the frame before, the scene and the
/// state of the black cover. Its own reading is left out of the figures: the present of a frame is counted from
/// the end of this recording.
/// </summary>
sealed class FrameRecorder(int capacity)
{
    readonly List<EntryFrame> _frames = new(capacity);
    readonly long _origin = Stopwatch.GetTimestamp();
    long _lastStarted, _lastRecorded;
    TimeSpan _compiling, _pause;
    int _compiled, _gen0, _gen1, _gen2;
    string _scene = "";
    int _sinceLoad = -1;

    public List<EntryFrame> Frames => _frames;

    /// <summary>Given to the frames from now on (see <see cref="EntryFrame.Stage"/>).</summary>
    public string Stage { get; set; } = "";

    /// <summary>Call first thing in FrameDrawn.</summary>
    public void Record(QVPlayGame game)
    {
        var m = game.Moments;
        var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var pause = GC.GetTotalPauseDuration();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        if (_frames.Count > 0)
        {
            var previous = _frames[^1];
            previous.Present = Ms(m.PreviousPresented - _lastRecorded);
            _frames[^1] = previous;
        }
        var scene = game.Engine.Scenes.ActiveScene;
        var loaded = _frames.Count > 0 && !ReferenceEquals(scene, _scene) && scene != _scene;
        if (loaded) _sinceLoad = 0;
        else if (_sinceLoad >= 0) _sinceLoad++;
        var (shown, cover) = Cover(game);
        _frames.Add(new EntryFrame
        {
            At = Ms(m.Started - _origin) / 1000,
            Update = Ms(m.Updated - m.Started),
            Draw = Ms(m.Drawn - m.Updated),
            Period = _lastStarted == 0 ? 0 : Ms(m.Started - _lastStarted),
            Compiling = (compiling - _compiling).TotalMilliseconds,
            Compiled = (int)(compiled - _compiled),
            Gen0 = gen0 - _gen0,
            Gen1 = gen1 - _gen1,
            Gen2 = gen2 - _gen2,
            GcPause = (pause - _pause).TotalMilliseconds,
            Scene = scene,
            Stage = Stage,
            Phase = loaded ? EntryPhase.Load : !shown ? EntryPhase.Screen : cover >= 1 ? EntryPhase.Covered : EntryPhase.Fade,
            Cover = shown ? cover : 0,
            SinceLoad = _sinceLoad,
        });
        _scene = scene;
        _lastStarted = m.Started;
        (_gen0, _gen1, _gen2, _pause) = (gen0, gen1, gen2, pause);
        // the bench's own work in FrameDrawn (deciding the next click) is not the game's
        _lastRecorded = Stopwatch.GetTimestamp();
        (_compiling, _compiled) = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true), (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
    }

    /// <summary>Call last thing in FrameDrawn, so the compiling of the bench's own code there is not the frame's.</summary>
    public void Done() =>
        (_compiling, _compiled) = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true), (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));

    static (bool Shown, float Alpha) Cover(QVPlayGame game)
    {
        if (LoadingPopup.For(game.Engine) is not { rectLoading: { } rect } popup) return (false, 0);
        return (rect.AnchoredPosition == System.Numerics.Vector2.Zero && popup.color.A > 0, popup.color.A);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
