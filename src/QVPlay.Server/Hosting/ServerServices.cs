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

    /// <summary>Base of links the server mails out, such as the password-reset page.</summary>
    public string PublicBaseUrl { get; set; } = options.PublicBaseUrl ?? "";

    /// <summary>The account whose session this key opens, or null for unknown, ended and superseded keys.</summary>
    public async Task<AccountRecord?> ActiveAccountAsync(string? accountKey)
    {
        if (string.IsNullOrEmpty(accountKey) || accountKey.Length > 128) return null;
        var session = await Store.FindSessionAsync(Secrets.HashOf(accountKey));
        return session is { State: SessionState.Active } ? session.Account : null;
    }

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
    }
}
