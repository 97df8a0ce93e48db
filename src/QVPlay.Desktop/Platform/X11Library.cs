using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Platform;

/// <summary>The few Xlib calls a key reader of our own needs, and the C library's poll to wait on its connection.</summary>
static unsafe partial class X11Library
{
    const string Xlib = "libX11.so.6";

    public const int KeyPress = 2, KeyRelease = 3, FocusOut = 10;
    public const long KeyPressMask = 1, KeyReleaseMask = 2, FocusChangeMask = 1 << 21;

    /// <summary>Bytes of an XEvent (a union of 24 longs).</summary>
    public const int EventSize = 192;

    // XKeyEvent on 64-bit systems: the server's time in milliseconds, the modifier state and the key code.
    public const int KeyTimeOffset = 56, KeyStateOffset = 80, KeyCodeOffset = 84;

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Xlib)]
    public static partial IntPtr XDisplayString(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XConnectionNumber(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XSelectInput(IntPtr display, nuint window, nint mask);

    [LibraryImport(Xlib)]
    public static partial int XPending(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XNextEvent(IntPtr display, byte* e);

    [LibraryImport(Xlib)]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Xlib)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XkbSetDetectableAutoRepeat(IntPtr display, int detectable, int* supported);

    [LibraryImport(Xlib)]
    public static partial nuint XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events, Returned;
    }

    public const short PollIn = 1;

    [LibraryImport("libc", SetLastError = true)]
    public static partial int poll(PollFd* fds, nuint count, int timeoutMs);
}
