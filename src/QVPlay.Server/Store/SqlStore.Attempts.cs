/*
 * Keeps one counter row per name, with its hits and the moment its window ends in Unix
 * milliseconds. Counting, uncounting and purging run through WriteAsync, reading through
 * ReadAsync, and they share one rule: a row whose expires_at is at or before now is spent, so it
 * reads as 0 even before a purge deletes it.
 */
namespace QVPlay.Server.Store;

/// <summary>
/// Attempt counters in fixed windows. They live in the store so that every instance over a shared database counts
/// the same attempts.
/// </summary>
public abstract partial class SqlStore
{
    protected const string SchemaV2 = """
        CREATE TABLE attempts (name TEXT PRIMARY KEY, hits INTEGER NOT NULL, expires_at BIGINT NOT NULL);
        CREATE INDEX attempts_expiry ON attempts (expires_at)
        """;

    /// <summary>
    /// Later attempts keep the expiry set by the first: with a 60 s window opened at 0 s, hits at
    /// 10 s and 59 s return 2 and 3, and one at 60 s returns 1 and runs until 120 s.
    /// </summary>
    public Task<int> CountAttemptAsync(string name, DateTimeOffset now, TimeSpan window) => WriteAsync(async (c, t) =>
    {
        var at = now.ToUnixTimeMilliseconds();
        // A window that has run out starts again with this attempt.
        var count = await c.ScalarAsync(t,
            "INSERT INTO attempts (name, hits, expires_at) VALUES (@n, 1, @x) ON CONFLICT (name) DO UPDATE SET " +
            "hits = CASE WHEN attempts.expires_at <= @now THEN 1 ELSE attempts.hits + 1 END, " +
            "expires_at = CASE WHEN attempts.expires_at <= @now THEN @x ELSE attempts.expires_at END RETURNING hits",
            ("@n", name), ("@x", at + (long)window.TotalMilliseconds), ("@now", at));
        return Convert.ToInt32(count);
    });

    public Task<int> ReadAttemptsAsync(string name, DateTimeOffset now) => ReadAsync(async c =>
        Convert.ToInt32(await c.ScalarAsync(null, "SELECT hits FROM attempts WHERE name = @n AND expires_at > @now",
            ("@n", name), ("@now", now.ToUnixTimeMilliseconds())) ?? 0));

    /// <summary>
    /// Gives back one attempt of a running window; hits stop at 0, and a missing or expired row is
    /// left alone.
    /// </summary>
    public Task UncountAttemptAsync(string name, DateTimeOffset now) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "UPDATE attempts SET hits = hits - 1 WHERE name = @n AND hits > 0 AND expires_at > @now",
            ("@n", name), ("@now", now.ToUnixTimeMilliseconds())));

    public Task PurgeAttemptsAsync(DateTimeOffset now) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "DELETE FROM attempts WHERE expires_at <= @now", ("@now", now.ToUnixTimeMilliseconds())));
}
