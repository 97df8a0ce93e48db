using System.Collections.Concurrent;
using QVPlay.Server.Store;

namespace QVPlay.Server.Hosting;

/// <summary>
/// Rank lists for a short while, so a flood of rank requests reads the store once per song and lifetime: the top
/// lists, and every score of a song in order, in which the asking account's place is found by a binary search instead
/// of a count over the song's rows. A result written through this instance drops its song's top lists at once; the
/// scores may be a lifetime old, which only moves the own place by others' latest results (the own score is read fresh).
/// </summary>
public sealed class RankCache(IStore store, TimeSpan lifetime)
{
    /// <summary>Songs asked for at once beyond which the cache starts afresh; unknown ids must not grow it without end.</summary>
    private const int MaxSongs = 10_000;

    /// <summary>The latest value and when it is due again; past that it is still served while one refresh runs.</summary>
    private sealed class Entry<T>(Lazy<Task<T>> first, long expires)
    {
        public Lazy<Task<T>> First { get; } = first;
        public Task<T>? Latest;
        public long Expires = expires;
        public int Refreshing;
    }

    private readonly ConcurrentDictionary<(string, string), ConcurrentDictionary<(int, int), Entry<IReadOnlyList<RankEntry>>>> _tops = new();
    private readonly ConcurrentDictionary<(string, string, int), Entry<int[]>> _scores = new();

    public Task<IReadOnlyList<RankEntry>> TopAsync(string instrument, string musicId, int difficulty, int count)
    {
        if (_tops.Count >= MaxSongs) _tops.Clear();
        var lists = _tops.GetOrAdd((instrument, musicId), _ => new());
        return Cached(lists, (difficulty, count), () => store.ReadRankTopAsync(instrument, musicId, difficulty, count));
    }

    public async Task<OwnRank> OwnAsync(string instrument, string musicId, int difficulty, long accountId)
    {
        if (await store.ReadOwnResultAsync(instrument, musicId, difficulty, accountId) is not ({ } score, var grade) || score <= 0)
            return OwnRank.None;
        if (_scores.Count >= MaxSongs) _scores.Clear();
        var scores = await Cached(_scores, (instrument, musicId, difficulty), () => store.ReadRankScoresAsync(instrument, musicId, difficulty));
        return new OwnRank(Better(scores, score) + 1, score, grade);
    }

    public void Forget(string instrument, string musicId) => _tops.TryRemove((instrument, musicId), out _);

    /// <summary>How many of the scores (best first) are above the given one.</summary>
    private static int Better(int[] descending, int score)
    {
        int low = 0, high = descending.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (descending[middle] > score) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    /// <summary>
    /// One read per key and lifetime, however many ask at once. When the lifetime is over the value is still answered
    /// while a single refresh reads the next, so no request waits for a reload; a failed first read is not kept.
    /// </summary>
    private Task<T> Cached<TKey, T>(ConcurrentDictionary<TKey, Entry<T>> entries, TKey key, Func<Task<T>> read) where TKey : notnull
    {
        if (lifetime <= TimeSpan.Zero) return read();
        var now = Environment.TickCount64;
        // Only the entry that is kept reads: a factory run twice by a race makes a Lazy nobody starts.
        var entry = entries.GetOrAdd(key, _ => new Entry<T>(new Lazy<Task<T>>(read), now + (long)lifetime.TotalMilliseconds));
        var value = Volatile.Read(ref entry.Latest) ?? entry.First.Value;
        if (value.IsFaulted) entries.TryRemove(KeyValuePair.Create(key, entry));
        else if (value.IsCompleted && Volatile.Read(ref entry.Expires) <= now && Interlocked.CompareExchange(ref entry.Refreshing, 1, 0) == 0)
            _ = RefreshAsync(entry, read);
        return value;
    }

    private async Task RefreshAsync<T>(Entry<T> entry, Func<Task<T>> read)
    {
        try
        {
            var next = await read();
            Volatile.Write(ref entry.Latest, Task.FromResult(next));
            Volatile.Write(ref entry.Expires, Environment.TickCount64 + (long)lifetime.TotalMilliseconds);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The store is busy or away: the last list stays in use and the next request tries again.
        }
        finally
        {
            Volatile.Write(ref entry.Refreshing, 0);
        }
    }
}
