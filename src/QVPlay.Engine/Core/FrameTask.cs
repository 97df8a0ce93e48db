using System.Collections;

namespace QVPlay.Engine;

/// <summary>A routine owned by a behaviour that runs across frames, pausing at its waits.</summary>
public sealed class FrameTask
{
    readonly Stack<IEnumerator> _stack = new();
    internal object? CurrentWait;
    internal double ResumeAt;
    internal bool Unscaled;
    internal long LastStepFrame;
    bool _stepping;

    internal FrameTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Ends the task at its wait; nothing after the wait runs, but the routines' finally blocks do, so a task can
    /// release what it holds (a request, a file) however it ends.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        CurrentWait = null;
        // a routine stopping its own task is disposed once its step returns
        if (!_stepping) DisposeRoutines(Owner.Host.Log);
    }

    void DisposeRoutines(Log log)
    {
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is IDisposable routine)
            {
                try
                {
                    routine.Dispose();
                }
                catch (Exception e)
                {
                    log.Error($"frame task of {Owner} failed while ending: {e}");
                }
            }
        }
    }

    /// <summary>Runs the routine until its next wait; false when it ended.</summary>
    internal bool Step(EngineHost host)
    {
        _stepping = true;
        try
        {
            return StepRoutines(host);
        }
        finally
        {
            _stepping = false;
            if (!IsRunning) DisposeRoutines(host.Log);
        }
    }

    bool StepRoutines(EngineHost host)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                host.Log.Caught($"frame task of {Owner} failed", e);
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            SetWait(host, yielded);
            return true;
        }
        IsRunning = false;
        return false;
    }

    void SetWait(EngineHost host, object? wait)
    {
        CurrentWait = wait;
        switch (wait)
        {
            case WaitSeconds s:
                ResumeAt = host.Time.Time + s.Seconds;
                Unscaled = false;
                break;
            case WaitSecondsUnscaled u:
                ResumeAt = host.Time.UnscaledTime + u.Seconds;
                Unscaled = true;
                break;
        }
    }

    /// <summary>True when the current wait is over (checked in the task phase).</summary>
    internal bool Ready(EngineHost host, long frame)
    {
        // Every wait lasts at least until the next frame's task phase.
        if (frame <= LastStepFrame) return false;
        switch (CurrentWait)
        {
            case null:
                return true;
            case EndOfFrameWait:
                return false;
            case WaitSeconds:
            case WaitSecondsUnscaled:
                return (Unscaled ? host.Time.UnscaledTime : host.Time.Time) >= ResumeAt - 1e-9;
            case WaitUntil u:
                return u.Condition();
            case WaitWhile w:
                return !w.Condition();
            case IAsyncOperation op:
                return op.IsDone;
            case FrameTask t:
                return !t.IsRunning;
            default:
                return true; // anything else waits one frame
        }
    }

    internal bool WaitsForEndOfFrame => CurrentWait is EndOfFrameWait;
}
