namespace QVPlay.Server.Hosting;

/// <summary>Everything an operator or the desktop host can set when starting the server.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder for the SQLite file, the mail outbox and other server-owned files.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>Folder the content builder fills: served files under QV/…, seed tables under store/.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>
    /// Called with a public content path ("QV/…") that is not in the content folder yet, before it is served; it may
    /// build the file (heavy content is made on its first request). Runs on a request thread.
    /// </summary>
    public Func<string, bool>? BuildMissingContent { get; set; }

    /// <summary>Addresses to listen on; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// PKCS#12 (.pfx) certificate for the https:// addresses of <see cref="Urls"/>; players reach every host but
    /// their own machine over https only, since forms carry passwords and session keys.
    /// </summary>
    public string? CertificatePath { get; set; }

    public string? CertificatePassword { get; set; }

    /// <summary>PostgreSQL connection string; when empty the SQLite file in <see cref="DataFolder"/> is used.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Address that password-reset links point at; defaults to the first bound address.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>PBKDF2-SHA256 cost for new password hashes; older hashes are upgraded at login.</summary>
    public int PasswordIterations { get; set; } = QVPlay.Server.Accounts.PasswordHashing.DefaultIterations;

    public SmtpOptions? Smtp { get; set; }

    /// <summary>
    /// Addresses of load balancers whose X-Forwarded-For is believed; the client address (for the attempt
    /// limits) is otherwise the connection's peer. Empty: no forwarded header is trusted.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies { get; set; } = [];

    /// <summary>Stop on Ctrl+C / SIGTERM: on for the stand-alone server, off when embedded in the game.</summary>
    public bool HandleConsoleSignals { get; set; }

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>Largest accepted request body; form posts of the game are a few hundred bytes.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>How long an issued password-reset link stays usable.</summary>
    public TimeSpan ResetLinkLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How long the rendered catalogue may be served before the store is asked again.</summary>
    public TimeSpan CatalogueCacheLifetime { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a song's top list may be served before the store is asked again.</summary>
    public TimeSpan RankCacheLifetime { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Rank requests one address may make per second, after a burst of <see cref="RankBurst"/>; 0: no limit.</summary>
    public int RankRequestsPerSecond { get; set; } = 10;

    public int RankBurst { get; set; } = 30;

    /// <summary>A session key not used for this long stops working; the player logs in again.</summary>
    public TimeSpan SessionIdleLifetime { get; set; } = TimeSpan.FromDays(30);

    public ConnectionLimits Connections { get; set; } = new();

    /// <summary>
    /// Content builds (missing songs, books, lessons) running at once; further requests for others hear 503. Null: no
    /// limit, every request waits for its build, as the server embedded in the game does for the game's own requests.
    /// </summary>
    public int? MaxConcurrentBuilds { get; set; }

    /// <summary>What the stand-alone server builds at once.</summary>
    public const int PublicBuildsAtOnce = 2;
}

/// <summary>What keeps idle or piled-up connections from using up the process's file descriptors.</summary>
public sealed class ConnectionLimits
{
    /// <summary>Connections open at once; null: derived at start from the file descriptor limit.</summary>
    public int? Max { get; set; }

    /// <summary>
    /// Connections open at once from one address (an IPv6 /64); trusted proxies are not limited. 0: no limit, as for
    /// the server embedded in the game, whose only client is the game itself.
    /// </summary>
    public int PerAddress { get; set; }

    /// <summary>What the stand-alone server allows one address.</summary>
    public const int PublicPerAddress = 64;

    /// <summary>How long a connection may wait before sending a request, or between two requests.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(10);
}

public sealed class SmtpOptions
{
    public string Host { get; set; } = "";
    public int Port { get; set; } = 587;
    public bool EnableSsl { get; set; } = true;
    public string? UserName { get; set; }
    public string? Password { get; set; }
    public string From { get; set; } = "noreply@localhost";
}

/// <summary>Attempts allowed per window for login, sign-up and password recovery.</summary>
public sealed class RateLimitOptions
{
    /// <summary>Logins, sign-ups or recovery requests from one address per <see cref="Window"/>.</summary>
    public int PerAddress { get; set; } = 60;

    /// <summary>
    /// Wrong passwords for one account from one address per <see cref="FailureWindow"/>, and recovery mails to one
    /// account per <see cref="Window"/>. Correct passwords are never counted.
    /// </summary>
    public int PerAccount { get; set; } = 10;

    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(1);

    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Wrong passwords for one account from all addresses together per <see cref="FailureWindow"/> after which every
    /// further guess at it waits, longer with each (never refused: the owner's correct password still gets in).
    /// </summary>
    public int SlowdownAfter { get; set; } = 20;

    /// <summary>The longest wait before a guess at an account that is being slowed down.</summary>
    public TimeSpan SlowdownMax { get; set; } = TimeSpan.FromSeconds(5);
}
