using System.Diagnostics;
using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// Waits until a moment of the <see cref="Stopwatch"/> clock to within a few tens of microseconds: sleeps in steps of
/// at most a millisecond while far from it, then gives up the core in short turns. The callback runs every step
/// (a thousand times a second or more), so the window's input is read and stamped while the loop waits; it returns
/// true to end the wait at once (an event to handle).
/// </summary>
public static partial class PreciseWait
{
    static readonly long s_step = Stopwatch.Frequency / 1000;
    // How late a short sleep may come back; closer to the deadline than this the wait spins. Unix sleeps to the
    // microsecond; a Windows sleep is whole milliseconds and often late by one.
    static readonly long s_margin = OperatingSystem.IsWindows() ? Stopwatch.Frequency * 2 / 1000 : Stopwatch.Frequency * 3 / 10_000;

    /// <returns>True when <paramref name="eachStep"/> ended the wait before the deadline.</returns>
    public static bool Until<TState>(long deadline, TState state, Func<TState, bool> eachStep)
    {
        while (true)
        {
            if (eachStep(state)) return true;
            var remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0) return false;
            if (remaining > s_margin) Sleep(Math.Min(remaining - s_margin, s_step));
            else if (!Thread.Yield()) Thread.SpinWait(64);
        }
    }

    static void Sleep(long ticks)
    {
        if (OperatingSystem.IsWindows())
        {
            Thread.Sleep(1);
            return;
        }
        var ts = new TimeSpec { Seconds = 0, Nanoseconds = (nint)(ticks * 1_000_000_000 / Stopwatch.Frequency) };
        _ = nanosleep(ts, IntPtr.Zero);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int nanosleep(in TimeSpec request, IntPtr remaining);
}
