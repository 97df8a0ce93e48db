/*
 * Passes straight through to libX11 and libXtst so that callers deal in bools rather than C ints.
 * A display handle from OpenDisplay goes into every other call and is given back with
 * CloseDisplay. Each native library loads at the first call into it, so a missing one shows up
 * there as a DllNotFoundException.
 */
using System.Runtime.InteropServices;

namespace QVPlay.Testing.Input;

/// <summary>The calls to the X library and its test extension that every sender of fake input makes.</summary>
public static class XLib
{
    public static IntPtr OpenDisplay() => XOpenDisplay(IntPtr.Zero);

    public static byte KeysymToKeycode(IntPtr display, ulong keysym) => XKeysymToKeycode(display, keysym);

    /// <summary>
    /// The X call takes 1 for press and 0 for release, and returns zero on failure.
    /// </summary>
    public static bool FakeKeyEvent(IntPtr display, uint keycode, bool press) => XTestFakeKeyEvent(display, keycode, press ? 1 : 0, 0) != 0;

    public static void Flush(IntPtr display) => _ = XFlush(display);

    public static void CloseDisplay(IntPtr display) => _ = XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [DllImport("libX11.so.6")]
    static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
