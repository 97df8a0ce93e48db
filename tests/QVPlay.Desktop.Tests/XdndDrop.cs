/*
 * Plays the source side of a drag with raw Xlib calls. Drop opens its own connection, makes a
 * window that owns the drag selection, and sends the enter and position messages. Its loop then
 * reacts to the target: an accepting status is answered with the drop, a selection request with
 * the file's URI, and a finished message ends the exchange. One unmanaged buffer holds both sent
 * and received events, so fields of a received event must be read before the next one is built.
 * The byte offsets fit 64-bit Xlib, where longs and pointers take 8 bytes.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace QVPlay.Desktop.Tests;

/// <summary>
/// Drops a file on an X11 window as a file manager does, over the XDND protocol from a connection of its own: enter
/// with text/uri-list, a position over the window, the drop, then the file's URI handed over when the window asks.
/// </summary>
static partial class XdndDrop
{
    const string Xlib = "libX11.so.6";
    /// <summary>
    /// EventSize is the whole XEvent union on 64-bit, 24 longs of 8 bytes; XNextEvent may fill all
    /// of it, so a smaller buffer would be overrun.
    /// </summary>
    const int ClientMessage = 33, SelectionRequest = 30, SelectionNotify = 31, EventSize = 192;

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport(Xlib)]
    private static partial int XSetSelectionOwner(IntPtr display, nuint selection, nuint owner, nuint time);

    [LibraryImport(Xlib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, IntPtr xevent);

    [LibraryImport(Xlib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport(Xlib)]
    private static partial int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int elements);

    /// <summary>The URI a file manager puts on the selection for a path: file://, with bytes beyond plain ones %-escaped.</summary>
    public static string UriOf(string path)
    {
        var uri = new StringBuilder("file://");
        // Escapes UTF-8 bytes, not characters: a space becomes %20 and "é" becomes %C3%A9, while
        // slashes stay as they are.
        foreach (byte b in Encoding.UTF8.GetBytes(path))
            uri.Append(char.IsAsciiLetterOrDigit((char)b) || "/-_.~".Contains((char)b) ? ((char)b).ToString() : $"%{b:X2}");
        return uri.Append("\r\n").ToString();
    }

    /// <summary>Null once the window took the drop (or asked for the file), else why not.</summary>
    public static string? Drop(string displayName, nuint target, int rootX, int rootY, string path, TimeSpan patience)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) return $"cannot open the display {displayName}";
        var xevent = Marshal.AllocHGlobal(EventSize);
        try
        {
            nuint Atom(string name) => XInternAtom(display, name, 0);
            nuint enter = Atom("XdndEnter"), position = Atom("XdndPosition"), status = Atom("XdndStatus"), drop = Atom("XdndDrop"),
                finished = Atom("XdndFinished"), selection = Atom("XdndSelection"), copy = Atom("XdndActionCopy"), uriList = Atom("text/uri-list");
            // Never mapped, so nothing appears on the screen; it exists to own the selection and
            // to receive the target's replies.
            var source = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
            // Ownership comes before the first message, so that the target's request for the file
            // is sent to this connection.
            _ = XSetSelectionOwner(display, selection, source, 0);
            void Send(nuint type, nuint l1, nuint l2, nuint l3, nuint l4)
            {
                // The buffer may still hold the last event received, so it is cleared before the
                // new fields are written.
                Marshal.Copy(new byte[EventSize], 0, xevent, EventSize);
                Marshal.WriteInt32(xevent, 0, ClientMessage);
                Marshal.WriteIntPtr(xevent, 32, (nint)target);
                Marshal.WriteIntPtr(xevent, 40, (nint)type);
                Marshal.WriteInt32(xevent, 48, 32);
                // The source window goes first in each message, telling the target where to reply.
                nuint[] data = [source, l1, l2, l3, l4];
                // Format 32 data is passed as C longs, so the five values lie 8 bytes apart here,
                // not 4.
                for (int i = 0; i < 5; i++) Marshal.WriteIntPtr(xevent, 56 + 8 * i, (nint)data[i]);
                _ = XSendEvent(display, target, 0, 0, xevent);
                _ = XFlush(display);
            }
            // The top byte carries protocol version 5; the low bit stays clear because the one
            // offered type fits in the message itself.
            Send(enter, 5u << 24, uriList, 0, 0);
            // Root coordinates share one value, x in the upper 16 bits: (300, 200) gives 300 *
            // 65536 + 200 = 19661000.
            Send(position, 0, (nuint)((rootX << 16) | rootY), 0, copy);
            var until = DateTime.UtcNow + patience;
            bool dropped = false, handedOver = false;
            while (DateTime.UtcNow < until)
            {
                // XNextEvent blocks on an empty queue, so it is called only when an event waits;
                // otherwise the patience limit could not end the loop.
                if (XPending(display) == 0)
                {
                    Thread.Sleep(2);
                    continue;
                }
                _ = XNextEvent(display, xevent);
                int type = Marshal.ReadInt32(xevent, 0);
                // A target may send several status messages; once the drop is sent, later ones are
                // ignored so that it goes out only once.
                if (type == ClientMessage && (nuint)Marshal.ReadIntPtr(xevent, 40) == status && !dropped)
                {
                    // Offset 64 is the second data value, whose lowest bit says whether the target
                    // accepts the drop.
                    if ((Marshal.ReadIntPtr(xevent, 64) & 1) == 0) return "the window refused the drop";
                    Send(drop, 0, 0, 0, 0);
                    dropped = true;
                }
                else if (type == ClientMessage && (nuint)Marshal.ReadIntPtr(xevent, 40) == finished)
                    return handedOver ? null : "the window finished the drop without asking for the file";
                else if (type == SelectionRequest)
                {
                    // owner 32, requestor 40, selection 48, target 56, property 64, time 72
                    nuint requestor = (nuint)Marshal.ReadIntPtr(xevent, 40), asked = (nuint)Marshal.ReadIntPtr(xevent, 56), property = (nuint)Marshal.ReadIntPtr(xevent, 64);
                    nint time = Marshal.ReadIntPtr(xevent, 72);
                    var bytes = Encoding.UTF8.GetBytes(UriOf(path));
                    // The bytes must be in the requestor's property before the notification goes
                    // out, as that event tells it to read them.
                    _ = XChangeProperty(display, requestor, property, asked, 8, 0, bytes, bytes.Length);
                    Marshal.Copy(new byte[EventSize], 0, xevent, EventSize);
                    // the answer: requestor 32, selection 40, target 48, property 56, time 64
                    Marshal.WriteInt32(xevent, 0, SelectionNotify);
                    Marshal.WriteIntPtr(xevent, 32, (nint)requestor);
                    Marshal.WriteIntPtr(xevent, 40, (nint)selection);
                    Marshal.WriteIntPtr(xevent, 48, (nint)asked);
                    Marshal.WriteIntPtr(xevent, 56, (nint)property);
                    Marshal.WriteIntPtr(xevent, 64, time);
                    _ = XSendEvent(display, requestor, 0, 0, xevent);
                    _ = XFlush(display);
                    handedOver = true;
                }
            }
            // A URI handed over counts as success even if no finished message came in time;
            // otherwise the text names the step that was never reached.
            return handedOver ? null : dropped ? "the window never asked for the file" : "the window never answered the drag";
        }
        finally
        {
            Marshal.FreeHGlobal(xevent);
            _ = XCloseDisplay(display);
        }
    }
}
