using QVPlay.Server.Hosting;
using QVPlay.Server.Store;

namespace QVPlay.Server.Accounts;

/// <summary>
/// Limits on login, sign-up and recovery, counted in the store so that instances over one database share them.
/// An address has so many attempts of a kind per window; a login may fail only so often for one address and account,
/// so failures from elsewhere never lock the owner out; an account gets so many recovery mails per window.
/// </summary>
public sealed class AttemptLimiter(IStore store, RateLimitOptions options)
{
    private long _nextPurge;

    /// <summary>Counts one attempt from the address; false when its window is used up.</summary>
    public async Task<bool> AllowAddressAsync(string kind, string? address) =>
        await CountAsync($"{kind} from {address ?? "?"}", options.Window) <= options.PerAddress;

    /// <summary>Whether this address may try another password on this account (its failures are not used up).</summary>
    public async Task<bool> AllowGuessAsync(string kind, string? address, string account) =>
        await store.ReadAttemptsAsync(Name($"{kind} failed {address ?? "?"} {account}"), DateTimeOffset.UtcNow) < options.PerAccount;

    public Task CountFailureAsync(string kind, string? address, string account) =>
        CountAsync($"{kind} failed {address ?? "?"} {account}", options.FailureWindow);

    /// <summary>Counts one mail to the account, from any address; false when its window is used up.</summary>
    public async Task<bool> AllowMailAsync(string account) =>
        await CountAsync("mail to " + account, options.Window) <= options.PerAccount;

    private async Task<int> CountAsync(string what, TimeSpan window)
    {
        var now = DateTimeOffset.UtcNow;
        var due = Interlocked.Read(ref _nextPurge);
        if (now.UtcTicks >= due && Interlocked.CompareExchange(ref _nextPurge, now.UtcTicks + options.Window.Ticks, due) == due)
            await store.PurgeAttemptsAsync(now);
        return await store.CountAttemptAsync(Name(what), now, window);
    }

    /// <summary>Counters are kept under a hash: the store holds no typed addresses, and the key length is fixed.</summary>
    private static string Name(string what) => Secrets.HashOf(what);
}
