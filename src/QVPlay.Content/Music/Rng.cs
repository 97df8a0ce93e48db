namespace QVPlay.Content.Music;

/// <summary>SplitMix64: tiny, fast, and the same sequence on every runtime (System.Random's is not promised).</summary>
public sealed class Rng(ulong seed)
{
    ulong _state = seed;

    public static Rng From(string key)
    {
        // FNV-1a so a text id gives a stable seed
        ulong h = 14695981039346656037UL;
        foreach (char c in key) { h ^= c; h *= 1099511628211UL; }
        return new Rng(h);
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(NextULong() % (ulong)maxExclusive);
    public int Next(int min, int maxExclusive) => min + Next(maxExclusive - min);
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));
    public bool Chance(double p) => NextDouble() < p;
    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];
}
