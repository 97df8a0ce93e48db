using System.Runtime.InteropServices;

namespace QVPlay.Server.Limits;

/// <summary>
/// How many connections the server may hold at once when no number is set: below the process's file descriptor limit,
/// leaving room for the database, content files and the store's own connections. At the limit the accept loop would
/// otherwise fail on every call and the process run out of memory.
/// </summary>
public static class ConnectionCeiling
{
    /// <summary>Above this, memory rather than descriptors runs out first.</summary>
    public const int Highest = 10_000;

    public static int Derive() => FromDescriptorLimit(DescriptorLimit());

    public static int FromDescriptorLimit(long descriptors)
    {
        if (descriptors <= 0) return Highest;
        var reserve = Math.Max(64, descriptors / 8);
        return (int)Math.Clamp(descriptors - reserve, 16, Highest);
    }

    /// <summary>The soft RLIMIT_NOFILE (which .NET raises to the hard limit at start); 0 where there is none to read.</summary>
    private static long DescriptorLimit()
    {
        var resource = OperatingSystem.IsLinux() ? 7 : OperatingSystem.IsMacOS() ? 8 : -1;
        if (resource < 0) return 0;
        try
        {
            return GetResourceLimit(resource, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetResourceLimit(int resource, out ResourceLimit limit);
}
