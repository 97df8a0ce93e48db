/*
 * Builds, starts and hands over the whole HTTP server within the calling process. StartAsync
 * checks the options, sets up Kestrel and its limits, opens the store, seeds it from the content
 * folder if one is set, and only then starts listening. Configure lays out the request pipeline in
 * between, so it must run after the services exist and before the app starts. On success the
 * returned RunningServer takes over the app and services and disposes them; if seeding,
 * configuring or starting fails, they are disposed here.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using QVPlay.Server.Content;
using QVPlay.Server.Endpoints;
using QVPlay.Server.Mail;
using QVPlay.Server.Seeding;

namespace QVPlay.Server.Hosting;

/// <summary>Starts the whole server in this process: the desktop game, the tests and the serve command use it.</summary>
public static class EmbeddedServer
{
    public static async Task<RunningServer> StartAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null,
        CancellationToken ct = default)
    {
        StartupProblems.CheckSettings(options);
        StartupProblems.PrepareDataFolder(options.DataFolder);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.Urls);
        if (options.CertificatePath is { } certificate)
        {
            // The slim builder leaves out Kestrel's HTTPS support, so https addresses need this
            // call before they can bind.
            builder.WebHost.UseKestrelHttpsConfiguration();
            X509Certificate2 pfx;
            try
            {
                pfx = X509CertificateLoader.LoadPkcs12FromFile(certificate, options.CertificatePassword);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
            {
                throw new StartupException($"The certificate {certificate} cannot be read ({e.Message}). Check --certificate and QVPLAY_CERTIFICATE_PASSWORD.", e);
            }
            builder.WebHost.ConfigureKestrel(k => k.ConfigureHttpsDefaults(h => h.ServerCertificate = pfx));
        }
        var connections = options.Connections;
        // One instance serves all endpoints, so an address's connections are counted together even
        // when the server listens on several URLs.
        var perAddress = new Limits.ConnectionsPerAddress(connections.PerAddress, options.TrustedProxies.Select(IPAddress.Parse));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            // Past the ceiling new connections are closed at once; idle ones are closed after the timeout, whether or
            // not they ever sent a request.
            k.Limits.MaxConcurrentConnections = connections.Max ?? Limits.ConnectionCeiling.Derive();
            k.Limits.KeepAliveTimeout = connections.IdleTimeout;
            k.Limits.RequestHeadersTimeout = connections.IdleTimeout;
            k.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Wrap));
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 64;
            f.KeyLengthLimit = 256;
            // This limit is an int while the body limit is a long, so it is clamped: the default
            // 65,536 passes unchanged, and 3,000,000,000 becomes 2,147,483,647 instead of
            // overflowing in the cast.
            f.ValueLengthLimit = (int)Math.Min(options.MaxRequestBodyBytes, int.MaxValue);
            f.MultipartBodyLengthLimit = options.MaxRequestBodyBytes;
        });
        // The host takes the last registered lifetime, so this replaces the default one that
        // listens for Ctrl+C and SIGTERM.
        if (!options.HandleConsoleSignals) builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Logging.ClearProviders();
        if (logging is null) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        else logging(builder.Logging);
        // Request logs would carry reset tokens in query strings; keep the framework to warnings.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start is reported once, by whoever started the server, as a StartupException.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);

        var store = await StoreFactory.OpenAsync(options, ct);
        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("QVPlay.Server");
        // Without an SMTP host, mail goes to the outbox folder; a From address set beside a blank
        // host is still used.
        IMailSender mail = options.Smtp is { Host.Length: > 0 } smtp
            ? new SmtpMailSender(smtp)
            : new OutboxMailSender(Path.Combine(options.DataFolder, "outbox"), options.Smtp?.From ?? "noreply@localhost");
        var services = new ServerServices(options, store, mail, logger);
        try
        {
            if (options.ContentFolder is { } content)
            {
                // Seeding finishes before the port opens, so no request can meet a half-filled
                // store.
                await new ContentSeeder(store, logger).SeedAsync(content);
            }
            Configure(app, services);
            await app.StartAsync(ct);
        }
        catch (Exception e)
        {
            // The app goes first, as in RunningServer.StopAsync, so that no request handler
            // outlives the services it uses.
            await app.DisposeAsync();
            await services.DisposeAsync();
            // A listening problem is looked for first, then a store problem; an exception neither
            // recognises is rethrown with its stack trace intact.
            if ((StartupProblems.ForListening(e, options) ?? StartupProblems.ForStore(e, options)) is { } problem) throw problem;
            throw;
        }
        // Read only after the start, when a configured port 0 has been replaced by the port
        // actually bound.
        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        var baseUri = new Uri(addresses.First());
        if (string.IsNullOrEmpty(services.PublicBaseUrl))
        {
            services.PublicBaseUrl = baseUri.ToString();
            if (baseUri.Host is "0.0.0.0" or "[::]" or "+" or "*")
                logger.LogWarning("Reset links will point at {Address}; set the public address for mailed links", baseUri);
        }
        return new RunningServer(app, services, baseUri);
    }

    private static void Configure(WebApplication app, ServerServices services)
    {
        // This runs before the other middleware, so they all see the client's address rather than
        // the proxy's.
        if (services.Options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            // The framework trusts loopback by default; clearing both lists leaves only the
            // configured proxies believed.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in services.Options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(async (http, next) =>
        {
            try
            {
                await next(http);
            }
            catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
            {
                // Only the path and exception type are logged, which keeps query strings and
                // exception messages out of the log.
                services.Logger.LogError("{Path} failed: {Error}", http.Request.Path.Value, e.GetType().Name);
                // Once the response has started, its status and headers are already sent and can
                // no longer be replaced by a 503.
                if (http.Response.HasStarted) return;
                http.Response.Clear();
                http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                await http.Response.WriteAsync("Service unavailable");
            }
        });
        if (services.Options.ContentFolder is { } content) ContentFiles.Use(app, content, services.Options.BuildMissingContent,
            services.Options.MaxConcurrentBuilds);
        SessionEndpoints.Map(app, services);
        RecoveryEndpoints.Map(app, services);
        CatalogueEndpoints.Map(app, services);
        ResultEndpoints.Map(app, services);
        ListEndpoints.Map(app, services);
    }
}
