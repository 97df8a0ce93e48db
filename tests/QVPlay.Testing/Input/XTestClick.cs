using System.Runtime.InteropServices;

namespace QVPlay.Testing.Input;

/// <summary>
/// A click as the X server's test extension makes it: the pointer moves, the button goes down and up again with
/// no delay between, all flushed at once, so the window reads the press and the release in the same batch of events
/// (as a touchpad's tap-to-click, a remote desktop or an accessibility tool sends them).
/// </summary>
public static class XTestClick
{
    /// <summary>Null when the click was sent; otherwise why it could not be.</summary>
    public static string? At(int x, int y) => Send(display =>
        XTestFakeMotionEvent(display, -1, x, y, 0) != 0
        && XTestFakeButtonEvent(display, 1, 1, 0) != 0
        && XTestFakeButtonEvent(display, 1, 0, 0) != 0);

    /// <summary>Presses and releases the key of an X key symbol (0x61 for "a"), with Shift held when asked; null when sent, else why not.</summary>
    public static string? Key(ulong keysym, bool shift = false) => Send(display =>
    {
        var code = XLib.KeysymToKeycode(display, keysym);
        var shiftCode = XLib.KeysymToKeycode(display, ShiftKeysym);
        if (code == 0 || (shift && shiftCode == 0)) return false;
        if (shift && !XLib.FakeKeyEvent(display, shiftCode, true)) return false;
        var sent = XLib.FakeKeyEvent(display, code, true) && XLib.FakeKeyEvent(display, code, false);
        return (!shift || XLib.FakeKeyEvent(display, shiftCode, false)) && sent;
    });

    const ulong ShiftKeysym = 0xffe1;

    // Opens the display, sends the events and flushes them at once; null when sent, else why not.
    static string? Send(Func<IntPtr, bool> events)
    {
        IntPtr display;
        try
        {
            display = XLib.OpenDisplay();
        }
        catch (DllNotFoundException e)
        {
            return e.Message;
        }
        if (display == IntPtr.Zero) return "the X display could not be opened";
        try
        {
            var sent = events(display);
            XLib.Flush(display);
            return sent ? null : "the X server has no test extension";
        }
        catch (DllNotFoundException e)
        {
            return e.Message;
        }
        finally
        {
            XLib.CloseDisplay(display);
        }
    }

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
