using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// Sees every mouse button, wheel and finger event of the SDL library MonoGame runs on, the moment SDL reads it
/// from the system (an SDL event watch), stamped with a monotonic clock. Polling the mouse once a frame misses a
/// press and release that both fall between two frames; the watch never does. Events wait here until
/// <see cref="Drain"/> hands them to the main thread, in order. Key events are only stamped (<see cref="Keys"/>):
/// the window still reports the keys themselves, at the start of the next frame. With a key reader of our own
/// (<see cref="Deliveries"/>, on X11) a key takes the moment the reader received it instead, matched through the
/// X event SDL passes along just before its key event.
/// </summary>
public sealed unsafe class SdlEventWatch : IDisposable
{
    public enum Kind : byte { Motion, ButtonDown, ButtonUp, Wheel, FingerDown, FingerMotion, FingerUp }

    /// <summary>One event as SDL reported it: mouse positions in window pixels, fingers normalised to the window (0 to 1).</summary>
    public readonly record struct Report(Kind Kind, int Button, float X, float Y, float Wheel, long Finger, double Timestamp);

    // SDL2's event numbers and the mouse id it gives mouse events made up from touches.
    const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    const uint KeyDown = 0x300, KeyUp = 0x301;
    const uint SysWm = 0x201;
    const int SysWmX11 = 2;
    const uint TouchMouseId = uint.MaxValue;
    const uint WheelFlipped = 1;

    readonly object _gate = new();
    readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> _delWatch;
    readonly GCHandle _self;
    List<Report> _pending = new(256);
    List<Report> _spare = new(256);
    bool _disposed;
    KeyDeliveries? _deliveries;
    // What the reader made of the X event SDL passed along last, for the key event SDL makes of it next.
    (double At, bool Sounded)? _nextPress, _nextRelease;

    SdlEventWatch(IntPtr add, IntPtr del)
    {
        _delWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)del;
        _self = GCHandle.Alloc(this);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, GCHandle.ToIntPtr(_self));
    }

    /// <summary>Starts watching; reports are stamped in seconds of the <see cref="Stopwatch"/> clock.</summary>
    public static SdlEventWatch? TryStart()
    {
        var add = SdlLibrary.Export("SDL_AddEventWatch");
        var del = SdlLibrary.Export("SDL_DelEventWatch");
        return add == IntPtr.Zero || del == IntPtr.Zero ? null : new SdlEventWatch(add, del);
    }

    /// <summary>When each key event was read from the system.</summary>
    public KeyStamps Keys { get; } = new();

    /// <summary>The key events a reader of our own received, which keys take their moments from (main thread; X11 only).</summary>
    public KeyDeliveries? Deliveries
    {
        get => _deliveries;
        set
        {
            _deliveries = value;
            if (value != null) SdlLibrary.EnableSystemEvents();
        }
    }

    /// <summary>Hands the events seen since the last call to <paramref name="each"/>, oldest first.</summary>
    public void Drain<TState>(TState state, Action<TState, Report> each)
    {
        List<Report> taken;
        lock (_gate)
        {
            taken = _pending;
            _pending = _spare;
        }
        for (var i = 0; i < taken.Count; i++) each(state, taken[i]);
        taken.Clear();
        lock (_gate) _spare = taken;
    }

    static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnEvent(IntPtr self, IntPtr e)
    {
        try
        {
            if (GCHandle.FromIntPtr(self).Target is SdlEventWatch watch) watch.Take((byte*)e);
        }
        catch (Exception)
        {
            // Nothing may cross back into SDL; a report lost here is a report the poll would have lost too.
        }
        return 1;
    }

    void Take(byte* e)
    {
        var type = *(uint*)e;
        Report report;
        switch (type)
        {
            case SysWm:
                TakeX11Key(*(byte**)(e + 8));
                return;
            case KeyDown or KeyUp:
                // SDL_KeyboardEvent: state at 12, repeat at 13
                ref var next = ref type == KeyDown ? ref _nextPress : ref _nextRelease;
                var (at, sounded) = next ?? (Now, false);
                next = null;
                Keys.Seen(type == KeyDown, e[13] != 0, at, sounded);
                return;
            case MouseMotion when *(uint*)(e + 12) != TouchMouseId:
                report = new Report(Kind.Motion, 0, *(int*)(e + 20), *(int*)(e + 24), 0, 0, Now);
                break;
            case MouseButtonDown or MouseButtonUp when *(uint*)(e + 12) != TouchMouseId:
                report = new Report(type == MouseButtonDown ? Kind.ButtonDown : Kind.ButtonUp, e[16], *(int*)(e + 20), *(int*)(e + 24), 0, 0, Now);
                break;
            case MouseWheel when *(uint*)(e + 12) != TouchMouseId:
                var notches = *(float*)(e + 32);
                if (*(uint*)(e + 24) == WheelFlipped) notches = -notches;
                report = new Report(Kind.Wheel, 0, 0, 0, notches, 0, Now);
                break;
            case FingerDown or FingerUp or FingerMotion:
                var kind = type switch { FingerDown => Kind.FingerDown, FingerUp => Kind.FingerUp, _ => Kind.FingerMotion };
                report = new Report(kind, 0, *(float*)(e + 24), *(float*)(e + 28), 0, *(long*)(e + 16), Now);
                break;
            default:
                return;
        }
        lock (_gate) _pending.Add(report);
    }

    // SDL_SysWMmsg: version, subsystem at 4, the XEvent at 8.
    void TakeX11Key(byte* message)
    {
        if (_deliveries is not { } deliveries || message == null || *(int*)(message + 4) != SysWmX11) return;
        var x = message + 8;
        var type = *(int*)x;
        if (type is not (X11Library.KeyPress or X11Library.KeyRelease)) return;
        var taken = deliveries.Take(type == X11Library.KeyPress, *(uint*)(x + X11Library.KeyCodeOffset), (ulong)*(nuint*)(x + X11Library.KeyTimeOffset), Now);
        if (type == X11Library.KeyPress) _nextPress = taken;
        else _nextRelease = taken;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _delWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}
