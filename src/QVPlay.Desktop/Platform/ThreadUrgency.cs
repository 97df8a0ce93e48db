using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// Asks the system to run the calling thread ahead of ordinary work. <see cref="Thread.Priority"/> does nothing on
/// Linux, where a busy machine then lets the sound queue run dry; a thread's nice value does work there, where the
/// user may raise it. Best effort: refused, the thread runs as before.
/// </summary>
public static partial class ThreadUrgency
{
    const int PrioProcess = 0;
    const int UrgentNice = -11;

    /// <summary>True when the thread now runs at a raised priority.</summary>
    public static bool RaiseCurrent()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return setpriority(PrioProcess, gettid(), UrgentNice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial int setpriority(int which, int who, int priority);
}
