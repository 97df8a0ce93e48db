namespace QVPlay.Testing;

/// <summary>
/// Exact counts of what this thread allocates. The counter starts from an empty allocation context: a collection
/// begun by another thread (another test) while this thread holds a partly used context counts the unused rest of
/// that context, up to 8 KB, as allocated by this thread, though nothing was.
/// </summary>
public readonly struct AllocationProbe
{
    readonly long _start;

    AllocationProbe(long start) => _start = start;

    /// <summary>Starts counting; allocate nothing between this and the code measured.</summary>
    public static AllocationProbe Start()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return new AllocationProbe(GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>Bytes this thread allocated since <see cref="Start"/>.</summary>
    public long Bytes => GC.GetAllocatedBytesForCurrentThread() - _start;
}
