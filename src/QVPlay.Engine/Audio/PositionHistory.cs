namespace QVPlay.Engine.Audio;

/// <summary>
/// What a source did in each recent mix block, written by the mixing thread and read by the main
/// thread without locks (a sequence number per entry detects a torn read), so the position of the
/// frame heard now can be found although the device still holds audio rendered earlier.
/// </summary>
sealed class PositionHistory
{
    public struct Block
    {
        public long MixFrame;     // first mix frame of the block
        public int Length;        // frames in the block
        public double Position;   // clip frame where the block's playing part begins
        public double Step;       // clip frames per output frame while playing
        public bool Playing;
        public int PlayFrom;      // frames into the block before a scheduled start
        public int PlayTo;        // frames into the block where a cut stopped it (else Length)
        public bool Ended;        // reached the end of a clip that does not loop
        public int Sequence;      // last command of the source applied before the block
        public long Frames;       // clip length, for wrapping a looped position
        public bool Loop;
    }

    const int Size = 256;
    readonly Block[] _blocks = new Block[Size];
    readonly int[] _versions = new int[Size];
    long _count;

    /// <summary>Mixing thread.</summary>
    public void Write(in Block block)
    {
        long n = _count;
        int i = (int)(n % Size);
        Interlocked.Increment(ref _versions[i]);
        _blocks[i] = block;
        Interlocked.Increment(ref _versions[i]);
        Volatile.Write(ref _count, n + 1);
    }

    /// <summary>Main thread: the block that holds <paramref name="mixFrame"/> (or the nearest one).</summary>
    public bool TryFind(long mixFrame, out Block block)
    {
        long count = Volatile.Read(ref _count);
        block = default;
        bool found = false;
        for (long n = count - 1; n >= 0 && n >= count - Size + 1; n--)
        {
            if (!TryRead(n, out var b)) continue;
            block = b;
            found = true;
            if (b.MixFrame <= mixFrame) return true;
        }
        return found;
    }

    bool TryRead(long n, out Block block)
    {
        int i = (int)(n % Size);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int v1 = Volatile.Read(ref _versions[i]);
            if ((v1 & 1) == 0)
            {
                block = _blocks[i];
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref _versions[i]) == v1) return true;
            }
            Thread.SpinWait(8);
        }
        block = default;
        return false;
    }

    /// <summary>Clip frame heard at <paramref name="mixFrame"/> according to <paramref name="b"/>.</summary>
    public static double PositionAt(in Block b, long mixFrame)
    {
        if (!b.Playing) return b.Position;
        long into = Math.Clamp(mixFrame - b.MixFrame, b.PlayFrom, b.PlayTo) - b.PlayFrom;
        double p = b.Position + into * b.Step;
        if (b.Loop && b.Frames > 0) p %= b.Frames;
        else if (p > b.Frames) p = b.Frames;
        return p;
    }
}
