using System.Threading.RateLimiting;
using QVPlay.Server.Hosting;

namespace QVPlay.Server.Accounts;

/// <summary>Fixed-window limits on login, sign-up and recovery attempts, per client address and per account.</summary>
public sealed class AttemptLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _byAddress;
    private readonly PartitionedRateLimiter<string> _byAccount;

    public AttemptLimiter(RateLimitOptions options)
    {
        _byAddress = Create(options.PerAddress, options.Window);
        _byAccount = Create(options.PerAccount, options.Window);
    }

    private static PartitionedRateLimiter<string> Create(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 }));

    /// <summary>Counts one attempt of this kind; false when either limit is used up.</summary>
    public bool TryAttempt(string kind, string? address, string? account)
    {
        using var byAddress = _byAddress.AttemptAcquire(kind + " " + (address ?? "?"));
        if (!byAddress.IsAcquired) return false;
        if (account is null) return true;
        using var byAccount = _byAccount.AttemptAcquire(kind + " " + account);
        return byAccount.IsAcquired;
    }

    public void Dispose()
    {
        _byAddress.Dispose();
        _byAccount.Dispose();
    }
}
