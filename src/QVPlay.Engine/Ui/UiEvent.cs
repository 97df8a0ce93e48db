namespace QVPlay.Engine.Ui;

/// <summary>
/// A list of listeners a widget calls when something happens (a click, a value change). Listeners may add or
/// remove listeners while it runs; a listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener) => _dirty |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var calls = _snapshot;
        for (var i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { UiLog.ListenerFailed(e); }
        }
    }
}

/// <summary>A list of listeners that take the new value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener) => _dirty |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var calls = _snapshot;
        for (var i = 0; i < calls.Length; i++)
        {
            try { calls[i](value); }
            catch (Exception e) { UiLog.ListenerFailed(e); }
        }
    }
}

static class UiLog
{
    public static void ListenerFailed(Exception e)
    {
        var host = EngineHost.CurrentOrNull;
        if (host != null) host.Log.Caught("UI listener failed", e);
        else System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }
}
