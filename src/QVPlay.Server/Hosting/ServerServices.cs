using QVPlay.Server.Accounts;
using QVPlay.Server.Mail;
using QVPlay.Server.Store;

namespace QVPlay.Server.Hosting;

/// <summary>What the endpoints share: the store, the hasher, the limiter, the mailer and the catalogue cache.</summary>
public sealed class ServerServices(ServerOptions options, IStore store, IMailSender mail, ILogger logger) : IAsyncDisposable
{
    public ServerOptions Options { get; } = options;
    public IStore Store { get; } = store;
    public IMailSender Mail { get; } = mail;
    public ILogger Logger { get; } = logger;
    public PasswordHashing Passwords { get; } = new(options.PasswordIterations);
    public AttemptLimiter Attempts { get; } = new(store, options.RateLimits);
    public CatalogueCache Catalogue { get; } = new(store, options.CatalogueCacheLifetime);
    public RankCache Ranks { get; } = new(store, options.RankCacheLifetime);
    public Limits.PerAddressRate RankRequests { get; } = new(options.RankRequestsPerSecond, options.RankBurst);
    public KnownMusic Music => _music ??= new KnownMusic(Catalogue);
    private KnownMusic? _music;

    /// <summary>Base of links the server mails out, such as the password-reset page.</summary>
    public string PublicBaseUrl { get; set; } = options.PublicBaseUrl ?? "";

    /// <summary>The account whose session this key opens, or null for unknown, ended, superseded and expired keys.</summary>
    public async Task<AccountRecord?> ActiveAccountAsync(string? accountKey) =>
        await FindSessionAsync(accountKey) is { State: SessionState.Active } session ? session.Account : null;

    /// <summary>
    /// The key's session, or null when the key is unknown or has not been used for the idle lifetime. Using a key
    /// notes the time, at most once per touch interval, so a request does not cost a write.
    /// </summary>
    public async Task<SessionLookup?> FindSessionAsync(string? accountKey)
    {
        if (string.IsNullOrEmpty(accountKey) || accountKey.Length > 128) return null;
        var keyHash = Secrets.HashOf(accountKey);
        var session = await Store.FindSessionAsync(keyHash);
        if (session is null) return null;
        var now = DateTimeOffset.UtcNow;
        var idle = now - session.LastUsed;
        if (idle > Options.SessionIdleLifetime) return null;
        var touchEvery = TimeSpan.FromTicks(Math.Min(TimeSpan.FromHours(1).Ticks, Options.SessionIdleLifetime.Ticks / 10));
        if (session.State == SessionState.Active && idle > touchEvery) await Store.TouchSessionAsync(keyHash, now);
        return session;
    }

    public async ValueTask DisposeAsync()
    {
        RankRequests.Dispose();
        await Store.DisposeAsync();
    }
}
