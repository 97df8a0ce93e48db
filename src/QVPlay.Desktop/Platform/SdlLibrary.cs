using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// The SDL2 library MonoGame runs the window on (the copy it started), for the few calls MonoGame does not expose:
/// the event watch, pumping events between frames (and seeing one waiting), the display's refresh rate and the X11
/// window beneath.
/// </summary>
static unsafe class SdlLibrary
{
    const uint InitVideo = 0x20;
    static IntPtr s_handle;

    /// <summary>The library handle, or zero when no started copy can be found (call after the window exists).</summary>
    public static IntPtr Handle => s_handle != IntPtr.Zero ? s_handle : s_handle = Find();

    public static IntPtr Export(string name) =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var f) ? f : IntPtr.Zero;

    /// <summary>Reads the system's pending events into SDL's queue (the event watch sees them now, stamped now).</summary>
    public static void PumpEvents()
    {
        var pump = s_pump != IntPtr.Zero ? s_pump : s_pump = Export("SDL_PumpEvents");
        if (pump != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<void>)pump)();
    }

    static IntPtr s_pump;

    // SDL_QUIT up to the last user event; SDL's own poll sentinel (0x7F00) lies above.
    const uint FirstEvent = 0x100, LastEvent = 0x7EFF;

    /// <summary>True when SDL's queue holds an event the window has not handled yet (call after <see cref="PumpEvents"/>).</summary>
    public static bool HasEvents()
    {
        var has = s_hasEvents != IntPtr.Zero ? s_hasEvents : s_hasEvents = Export("SDL_HasEvents");
        return has != IntPtr.Zero && ((delegate* unmanaged[Cdecl]<uint, uint, int>)has)(FirstEvent, LastEvent) != 0;
    }

    static IntPtr s_hasEvents;

    /// <summary>False where <see cref="HasEvents"/> cannot tell (no started SDL found): a wait cannot be cut short then.</summary>
    public static bool CanSeeEvents => Export("SDL_HasEvents") != IntPtr.Zero;

    /// <summary>Refresh rate in Hz of the display the window is on; 0 when SDL does not know it.</summary>
    public static int RefreshRate(IntPtr window)
    {
        var index = Export("SDL_GetWindowDisplayIndex");
        var mode = Export("SDL_GetCurrentDisplayMode");
        if (index == IntPtr.Zero || mode == IntPtr.Zero || window == IntPtr.Zero) return 0;
        var display = ((delegate* unmanaged[Cdecl]<IntPtr, int>)index)(window);
        if (display < 0) return 0;
        DisplayMode m;
        return ((delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)mode)(display, &m) == 0 ? Math.Max(m.RefreshRate, 0) : 0;
    }

    const int SysWmX11 = 2;

    /// <summary>
    /// The X display's name and the X window of an SDL window running on X11 (not under Wayland, Windows or macOS);
    /// false otherwise.
    /// </summary>
    public static bool TryGetX11Window(IntPtr window, out string display, out nuint x11Window)
    {
        display = "";
        x11Window = 0;
        var version = Export("SDL_GetVersion");
        var info = Export("SDL_GetWindowWMInfo");
        if (version == IntPtr.Zero || info == IntPtr.Zero || window == IntPtr.Zero) return false;
        // SDL_SysWMinfo: the version asked for, the subsystem, then (X11) the Display* and the Window
        var buffer = stackalloc byte[256];
        new Span<byte>(buffer, 256).Clear();
        ((delegate* unmanaged[Cdecl]<byte*, void>)version)(buffer);
        if (((delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)info)(window, buffer) == 0 || *(int*)(buffer + 4) != SysWmX11) return false;
        var x11Display = *(IntPtr*)(buffer + 8);
        x11Window = *(nuint*)(buffer + 16);
        if (x11Display == IntPtr.Zero || x11Window == 0) return false;
        try
        {
            display = Marshal.PtrToStringUTF8(X11Library.XDisplayString(x11Display)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return display.Length > 0;
    }

    /// <summary>Turns on SDL's events that carry the system's own event (the X server's key code and time, on X11).</summary>
    public static void EnableSystemEvents()
    {
        const uint SysWmEvent = 0x201;
        var state = Export("SDL_EventState");
        if (state != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<uint, int, byte>)state)(SysWmEvent, 1);
    }

    /// <summary>The smallest size the user can drag the window to.</summary>
    public static void SetMinimumSize(IntPtr window, int width, int height)
    {
        var set = Export("SDL_SetWindowMinimumSize");
        if (set != IntPtr.Zero && window != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)set)(window, width, height);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    static IntPtr Find()
    {
        foreach (var candidate in Candidates())
        {
            if (Path.IsPathRooted(candidate) && !File.Exists(candidate)) continue;
            if (!NativeLibrary.TryLoad(candidate, out var library)) continue;
            // Another copy (the system's beside the shipped one) knows nothing of the window.
            if (NativeLibrary.TryGetExport(library, "SDL_WasInit", out var wasInit)
                && (((delegate* unmanaged[Cdecl]<uint, uint>)wasInit)(InitVideo) & InitVideo) != 0)
                return library;
            NativeLibrary.Free(library);
        }
        return IntPtr.Zero;
    }

    static IEnumerable<string> Candidates()
    {
        // The bare name first: the loader hands back the copy already loaded under it.
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        var rid = OperatingSystem.IsWindows() ? $"win-{arch}" : OperatingSystem.IsMacOS() ? "osx" : $"linux-{arch}";
        foreach (var name in names) yield return name;
        foreach (var name in names)
        {
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name);
            yield return Path.Combine(AppContext.BaseDirectory, name);
        }
    }
}
