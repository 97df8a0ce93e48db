using System.Collections;

namespace QVPlay.Engine;

/// <summary>The host's frame tasks; resumed once per frame after the updates, and again at the end of the frame.</summary>
public sealed class FrameTaskRunner
{
    readonly EngineHost _host;
    readonly List<FrameTask> _tasks = new();
    FrameTask[] _snapshot = new FrameTask[64];

    internal FrameTaskRunner(EngineHost host) => _host = host;

    public int Count => _tasks.Count;

    internal FrameTask Start(Behaviour owner, IEnumerator routine)
    {
        // Started between frames, the next frame already counts as a later one.
        var frame = _host.InFrame ? _host.Time.FrameCount : _host.Time.FrameCount - 1;
        var task = new FrameTask(owner, routine) { LastStepFrame = frame };
        if (task.Step(_host)) _tasks.Add(task);
        return task;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.Stop();
    }

    /// <summary>Resumes the tasks whose wait is over: the frame waits, or (at the end of the frame) the end-of-frame waits.</summary>
    internal void Resume(bool endOfFrame)
    {
        var n = _tasks.Count;
        if (_snapshot.Length < n) _snapshot = new FrameTask[n * 2];
        _tasks.CopyTo(_snapshot);
        var frame = _host.Time.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            if (!t.IsRunning) continue;
            var ready = endOfFrame ? t.WaitsForEndOfFrame : t.Ready(_host, frame);
            if (!ready) continue;
            t.LastStepFrame = frame;
            t.Step(_host);
        }
        Array.Clear(_snapshot, 0, n);
    }

    /// <summary>
    /// Whether a task waits for a request or load to finish, and the unscaled seconds until the first timed wait
    /// ends (infinity when none): what a loop drawing a still screen at a low rate must not oversleep.
    /// </summary>
    public (bool AwaitingWork, double SecondsToTimer) Pending()
    {
        var awaiting = false;
        var timer = double.PositiveInfinity;
        var time = _host.Time;
        foreach (var t in _tasks)
        {
            if (!t.IsRunning) continue;
            switch (t.CurrentWait)
            {
                case IAsyncOperation op when !op.IsDone:
                    awaiting = true;
                    break;
                case WaitSecondsUnscaled:
                    timer = Math.Min(timer, t.ResumeAt - time.UnscaledTime);
                    break;
                case WaitSeconds when time.TimeScale > 0:
                    timer = Math.Min(timer, (t.ResumeAt - time.Time) / time.TimeScale);
                    break;
            }
        }
        return (awaiting, timer);
    }

    /// <summary>Drops ended tasks; called at the frame's edge.</summary>
    internal void Compact() => _tasks.RemoveAll(static t => !t.IsRunning);
}
