using System.Diagnostics;
using System.Runtime.InteropServices;
using QVPlay.Testing.Input;

namespace QVPlay.Bench.Desktop;

/// <summary>
/// Key presses as the X server's test extension makes them (what xdotool sends), on a connection of their own:
/// each press or release is flushed at once and its moment read on the monotonic clock just before the flush; a
/// round trip after it tells when the server had made the event (it answers once it has handled the request).
/// </summary>
sealed class XTestKeys : IDisposable
{
    readonly IntPtr _display;
    readonly byte _code;

    XTestKeys(IntPtr display, byte code) => (_display, _code) = (display, code);

    /// <summary>A sender of the key of an X key symbol (0x61 for "a"), or null with the reason.</summary>
    public static XTestKeys? Open(ulong keysym, out string? problem)
    {
        problem = null;
        IntPtr display;
        try
        {
            display = XLib.OpenDisplay();
        }
        catch (DllNotFoundException e)
        {
            problem = e.Message;
            return null;
        }
        if (display == IntPtr.Zero)
        {
            problem = "the X display could not be opened (run under xvfb-run -a)";
            return null;
        }
        var code = XLib.KeysymToKeycode(display, keysym);
        if (code != 0) return new XTestKeys(display, code);
        XLib.CloseDisplay(display);
        problem = "the key has no key code";
        return null;
    }

    /// <summary>
    /// Sends the press (or release); returns the clock's seconds right before it was flushed to the server and
    /// when the server's answer to the round trip after it was back.
    /// </summary>
    public (double Sent, double Made) Send(bool press)
    {
        if (!XLib.FakeKeyEvent(_display, _code, press)) throw new InvalidOperationException("the X server has no test extension");
        var at = Now();
        XLib.Flush(_display);
        _ = XSync(_display, 0);
        return (at, Now());
    }

    static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>A small window of this connection's, shown and given the keyboard's focus (a display without a window manager).</summary>
    public nuint CreateFocusedWindow()
    {
        var window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 100, 100, 0, 0, 0);
        _ = XMapWindow(_display, window);
        _ = XSync(_display, 0);
        Thread.Sleep(200);
        _ = XSetInputFocus(_display, window, 1, 0);
        _ = XSync(_display, 0);
        return window;
    }

    public void Dispose() => XLib.CloseDisplay(_display);

    [DllImport("libX11.so.6")]
    static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [DllImport("libX11.so.6")]
    static extern int XMapWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    static extern int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);





    [DllImport("libX11.so.6")]
    static extern int XSync(IntPtr display, int discard);

}
