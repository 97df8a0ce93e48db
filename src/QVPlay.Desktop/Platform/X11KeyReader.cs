using System.Diagnostics;
using QVPlay.Engine.Input;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// Reads the game window's key events on a thread and an X connection of its own, so a key is stamped the moment the
/// X server delivers it, however long the main thread's frame takes (the window itself reads events only between
/// frames). Each event is handed to <see cref="Arrival"/> on the reader thread (the instrument plays it there, off
/// the frame) and kept in <see cref="Deliveries"/> until the window reads the same event. Linux and other X11
/// desktops only; elsewhere keys are stamped when the window reads them.
/// </summary>
public sealed unsafe class X11KeyReader : IDisposable
{
    const int PollMs = 100;

    readonly IntPtr _display;
    readonly Thread _thread;
    readonly bool[] _held = new bool[256];
    volatile bool _stopping;
    long _received;

    X11KeyReader(IntPtr display)
    {
        _display = display;
        _thread = new Thread(Read) { IsBackground = true, Name = "X11 keys" };
        _thread.Start();
    }

    /// <summary>
    /// Starts reading the keys of <paramref name="window"/> on the X display <paramref name="displayName"/>; null
    /// (with the reason) when Xlib or the display cannot be had.
    /// </summary>
    public static X11KeyReader? TryStart(string displayName, nuint window, out string? problem)
    {
        problem = null;
        IntPtr display;
        try
        {
            display = X11Library.XOpenDisplay(displayName);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return null;
        }
        if (display == IntPtr.Zero)
        {
            problem = $"the X display {displayName} could not be opened";
            return null;
        }
        // Key events are not exclusive: the window's own connection keeps receiving them as before.
        _ = X11Library.XSelectInput(display, window, (nint)(X11Library.KeyPressMask | X11Library.KeyReleaseMask | X11Library.FocusChangeMask));
        int supported;
        // A held key repeats as presses only, without the release before each.
        _ = X11Library.XkbSetDetectableAutoRepeat(display, 1, &supported);
        _ = X11Library.XSync(display, 0);
        return new X11KeyReader(display);
    }

    /// <summary>The events received, until the window reads them.</summary>
    public KeyDeliveries Deliveries { get; } = new();

    /// <summary>
    /// Reader thread, for each key event as it arrives (key, down, repeat of a held key, moment): true when it was
    /// played on the instrument there. <see cref="Key.None"/> for keys the instrument does not use.
    /// </summary>
    public Func<Key, bool, bool, double, bool>? Arrival
    {
        get => Volatile.Read(ref _arrival);
        set => Volatile.Write(ref _arrival, value);
    }

    Func<Key, bool, bool, double, bool>? _arrival;

    /// <summary>Reader thread: the window lost the keyboard's focus, so the releases of held keys go elsewhere.</summary>
    public Action? FocusLost { get; set; }

    /// <summary>Key events received so far (tests wait on it).</summary>
    public long Received => Interlocked.Read(ref _received);

    static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    void Read()
    {
        ThreadUrgency.RaiseCurrent();
        var e = stackalloc byte[X11Library.EventSize];
        var wait = new X11Library.PollFd { Fd = X11Library.XConnectionNumber(_display), Events = X11Library.PollIn };
        while (!_stopping)
        {
            if (X11Library.XPending(_display) == 0)
            {
                wait.Returned = 0;
                _ = X11Library.poll(&wait, 1, PollMs);
            }
            // Every event read in one go arrived together, when the wait ended.
            var at = Now;
            while (!_stopping && X11Library.XPending(_display) > 0)
            {
                _ = X11Library.XNextEvent(_display, e);
                try
                {
                    Handle(e, at);
                }
                catch (Exception)
                {
                    // A failing hook loses its own note only; the window still reads the event and its frame plays it.
                }
            }
        }
    }

    void Handle(byte* e, double at)
    {
        var type = *(int*)e;
        if (type == X11Library.FocusOut)
        {
            Array.Clear(_held);
            FocusLost?.Invoke();
            return;
        }
        if (type is not (X11Library.KeyPress or X11Library.KeyRelease)) return;
        Interlocked.Increment(ref _received);
        var press = type == X11Library.KeyPress;
        var code = *(uint*)(e + X11Library.KeyCodeOffset);
        var time = (ulong)*(nuint*)(e + X11Library.KeyTimeOffset);
        var group = (int)(*(uint*)(e + X11Library.KeyStateOffset) >> 13) & 3;
        var held = code < 256 && _held[code];
        if (code < 256) _held[code] = press;
        var key = X11KeySyms.ToKey(X11Library.XkbKeycodeToKeysym(_display, (byte)code, group, 0));
        _ = Deliveries.Arrived(press, code, time, at, (this, key, press, repeat: press && held),
            static (s, stamp) => s.Item1.Arrival is { } arrival && arrival(s.key, s.press, s.repeat, stamp));
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _thread.Join();
        _ = X11Library.XCloseDisplay(_display);
    }
}
