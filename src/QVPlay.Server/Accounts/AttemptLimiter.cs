using System.Collections.Concurrent;
using QVPlay.Server.Hosting;
using QVPlay.Server.Store;

namespace QVPlay.Server.Accounts;

/// <summary>
/// Limits on login, sign-up and recovery, counted in the store so that instances over one database share them.
/// An address has so many attempts of a kind per window; a login may fail only so often for one address and account,
/// so failures from elsewhere never lock the owner out; an account gets so many recovery mails per window. Guesses
/// at one account from everywhere together are slowed down, never refused.
/// </summary>
public sealed class AttemptLimiter(IStore store, RateLimitOptions options)
{
    /// <summary>The first wait once an account is slowed down; each further failure doubles it up to the maximum.</summary>
    private const double FirstSlowdownMs = 100;

    private long _nextPurge;
    private readonly ConcurrentDictionary<string, long> _nextGuessAt = new();

    /// <summary>Counts one attempt from the address; false when its window is used up.</summary>
    public async Task<bool> AllowAddressAsync(string kind, string? address) =>
        await CountAsync($"{kind} from {address ?? "?"}", options.Window) <= options.PerAddress;

    /// <summary>
    /// Counts a guess at the account's password before it is checked, so parallel guesses cannot all pass one read of
    /// the count; false when this address has used up its guesses. A guess that turns out right is taken back with
    /// <see cref="GuessedRightAsync"/>. Waits first while the account is being slowed down.
    /// </summary>
    public async Task<bool> StartGuessAsync(string kind, string? address, string account)
    {
        if (await CountAsync(FromAddress(kind, address, account), options.FailureWindow) > options.PerAccount) return false;
        var everywhere = await CountAsync(Everywhere(kind, account), options.FailureWindow);
        await SlowDownAsync(Name(Everywhere(kind, account)), everywhere - options.SlowdownAfter);
        return true;
    }

    /// <summary>Correct passwords never count.</summary>
    public async Task GuessedRightAsync(string kind, string? address, string account)
    {
        var now = DateTimeOffset.UtcNow;
        await store.UncountAttemptAsync(Name(FromAddress(kind, address, account)), now);
        await store.UncountAttemptAsync(Name(Everywhere(kind, account)), now);
    }

    /// <summary>Counts one mail to the account, from any address; false when its window is used up.</summary>
    public async Task<bool> AllowMailAsync(string account) =>
        await CountAsync("mail to " + account, options.Window) <= options.PerAccount;

    private static string FromAddress(string kind, string? address, string account) => $"{kind} failed {address ?? "?"} {account}";

    private static string Everywhere(string kind, string account) => $"{kind} failed anywhere {account}";

    /// <summary>
    /// Spaces this instance's guesses at one account by a wait that doubles with every failure past the threshold, so
    /// many addresses guessing at once are served one after another; no guess waits longer than the maximum.
    /// </summary>
    private async Task SlowDownAsync(string account, int excess)
    {
        if (excess <= 0) return;
        var max = (long)options.SlowdownMax.TotalMilliseconds;
        var step = (long)Math.Min(max, FirstSlowdownMs * Math.Pow(2, Math.Min(excess - 1, 30)));
        var now = Environment.TickCount64;
        var at = _nextGuessAt.AddOrUpdate(account, now + step, (_, last) => Math.Min(Math.Max(now, last) + step, now + max));
        if (_nextGuessAt.Count > 10_000)
        {
            foreach (var (name, next) in _nextGuessAt)
                if (next < now) _nextGuessAt.TryRemove(name, out _);
        }
        await Task.Delay(TimeSpan.FromMilliseconds(at - now));
    }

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
