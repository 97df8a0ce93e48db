using System.Threading.RateLimiting;

namespace QVPlay.Server.Limits;

/// <summary>
/// A token bucket per address group: a burst, then so many requests a second. Kept in memory: it guards this
/// instance's time, not a secret, so instances need not share it.
/// </summary>
public sealed class PerAddressRate(int perSecond, int burst) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(group =>
        RateLimitPartition.GetTokenBucketLimiter(group, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            // The partitioned limiter refills every bucket from one timer of its own.
            AutoReplenishment = false,
        }));

    /// <summary>True when the group may make one more request now; 0 per second turns the limit off.</summary>
    public bool TryTake(string group)
    {
        if (perSecond <= 0) return true;
        using var lease = _limiter.AttemptAcquire(group);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
