using System.Runtime.InteropServices;
using System.Text;
using QVPlay.Desktop.Platform;

namespace QVPlay.Desktop.Tests;

/// <summary>
/// A file dropped on the window the way SDL reports a drop it took from the desktop: a drop-file event carrying the
/// path (in memory SDL allocated, which the window frees), then drop-complete, on SDL's own event queue.
/// </summary>
static class SdlDrop
{
    const uint DropFile = 0x1000, DropComplete = 0x1003;
    const int EventSize = 56;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int PushEvent(IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr Malloc(nuint size);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate uint WindowId(IntPtr window);

    /// <summary>Null when pushed, else why not.</summary>
    public static string? Push(IntPtr window, string path)
    {
        IntPtr push = SdlLibrary.Export("SDL_PushEvent"), malloc = SdlLibrary.Export("SDL_malloc"), id = SdlLibrary.Export("SDL_GetWindowID");
        if (push == IntPtr.Zero || malloc == IntPtr.Zero || id == IntPtr.Zero) return "SDL's event functions were not found";
        var bytes = Encoding.UTF8.GetBytes(path + "\0");
        var file = Marshal.GetDelegateForFunctionPointer<Malloc>(malloc)((nuint)bytes.Length);
        Marshal.Copy(bytes, 0, file, bytes.Length);
        uint windowId = Marshal.GetDelegateForFunctionPointer<WindowId>(id)(window);
        var sdlEvent = Marshal.AllocHGlobal(EventSize);
        try
        {
            var pushEvent = Marshal.GetDelegateForFunctionPointer<PushEvent>(push);
            // SDL_DropEvent: type, timestamp, file, window id
            void Write(uint type, IntPtr text)
            {
                Marshal.Copy(new byte[EventSize], 0, sdlEvent, EventSize);
                Marshal.WriteInt32(sdlEvent, 0, (int)type);
                Marshal.WriteIntPtr(sdlEvent, 8, text);
                Marshal.WriteInt32(sdlEvent, 16, (int)windowId);
            }
            Write(DropFile, file);
            if (pushEvent(sdlEvent) != 1) return "SDL refused the drop-file event";
            Write(DropComplete, IntPtr.Zero);
            return pushEvent(sdlEvent) == 1 ? null : "SDL refused the drop-complete event";
        }
        finally
        {
            Marshal.FreeHGlobal(sdlEvent);
        }
    }
}
