using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Platform;

/// <summary>
/// The game is a windowed program on Windows, so it has no console of its own; started from one (a command prompt,
/// for --help or play), it writes its lines there.
/// </summary>
static partial class ParentConsole
{
    const int AttachParentProcess = -1;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Without a parent console (started from the desktop) the lines go to the log file alone.
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
