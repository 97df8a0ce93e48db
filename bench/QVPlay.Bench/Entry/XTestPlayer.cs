using System.Collections.Concurrent;
using QVPlay.Testing.Input;

namespace QVPlay.Bench.Entry;

/// <summary>
/// A person's clicks and typing on the real window, sent through the X server's test extension from a thread of its
/// own, so the frames that decide them spend nothing on sending. One action at a time: the frames ask for the next
/// only once the last is sent and the player's pause after it is over.
/// </summary>
sealed class XTestPlayer : IDisposable
{
    readonly BlockingCollection<Action> _actions = new();
    readonly Thread _thread;
    readonly TimeSpan _pause;
    volatile bool _busy;
    long _readyAt;

    public XTestPlayer(TimeSpan pause)
    {
        _pause = pause;
        _thread = new Thread(Work) { IsBackground = true, Name = "x test player" };
        _thread.Start();
    }

    /// <summary>Why the last action could not be sent, if one could not.</summary>
    public string? Problem { get; private set; }

    /// <summary>True when nothing is being sent and the pause after the last action is over.</summary>
    public bool Ready => !_busy && Environment.TickCount64 >= Interlocked.Read(ref _readyAt);

    public void Click(int x, int y) => Queue(() => Check(XTestClick.At(x, y)));

    /// <summary>Types the text (lower-case letters, digits and the US layout's shifted signs) and then the keys given by X key symbol.</summary>
    public void Type(string text, params ulong[] keys) => Queue(() =>
    {
        foreach (var c in text) Check(XTestClick.Key(c, Shifted(c)));
        foreach (var key in keys) Check(XTestClick.Key(key));
    });

    void Queue(Action action)
    {
        _busy = true;
        _actions.Add(action);
    }

    void Work()
    {
        foreach (var action in _actions.GetConsumingEnumerable())
        {
            action();
            Interlocked.Exchange(ref _readyAt, Environment.TickCount64 + (long)_pause.TotalMilliseconds);
            _busy = false;
        }
    }

    void Check(string? problem)
    {
        Problem ??= problem;
        // the text input of the window takes each key as its own event
        Thread.Sleep(5);
    }

    static bool Shifted(char c) => char.IsUpper(c) || "~!@#$%^&*()_+{}|:\"<>?".Contains(c);

    public void Dispose()
    {
        _actions.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _actions.Dispose();
    }
}
