namespace QVPlay.Content.Audio;

/// <summary>
/// Keeps the encoders' short-lived garbage (about 5 MB a second of music, from many streams at once) from growing the
/// process: the collector sizes its young generation by the processor's cache (tens of megabytes on a server), and each megabyte
/// allocated between its collections is a page the process touched and keeps. A young collection every few megabytes
/// costs little, as nearly nothing in it lives.
/// </summary>
static class GarbageBound
{
    /// <summary>The bytes allocated by the whole process between two young collections.</summary>
    public const long Budget = 4 << 20;

    static long s_mark;
    static int s_collections;

    /// <summary>Collects the youngest generation when the process allocated <see cref="Budget"/> since the last collection; any thread, at any time.</summary>
    public static void Check()
    {
        long now = GC.GetTotalAllocatedBytes();
        long mark = Volatile.Read(ref s_mark);
        int count = GC.CollectionCount(0);
        // a collection of the collector's own since the mark starts the count again
        if (count != Volatile.Read(ref s_collections))
        {
            Volatile.Write(ref s_collections, count);
            Interlocked.CompareExchange(ref s_mark, now, mark);
            return;
        }
        if (now - mark < Budget || Interlocked.CompareExchange(ref s_mark, now, mark) != mark) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        Volatile.Write(ref s_collections, GC.CollectionCount(0));
    }
}
