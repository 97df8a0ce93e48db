/*
 * Defines the server's command line as a tree of System.CommandLine commands and runs the one the
 * arguments name. RunAsync parses against the tree from Build, and the chosen command's action
 * does the work and returns the exit code. The serve action copies its options into a
 * ServerOptions and keeps an EmbeddedServer running until it shuts down; the other actions open
 * the store themselves, do one job and dispose it. Data and Db are shared by all of these
 * commands: WithStore adds them and StoreOptions reads them, so an action that calls StoreOptions
 * belongs to a command wrapped in WithStore.
 */
using System.CommandLine;
using QVPlay.Server.Hosting;
using QVPlay.Server.Seeding;

namespace QVPlay.Server.Cli;

/// <summary>The operator's commands: serve, user manager, user list, device block/unblock, catalogue import.</summary>
public static class Commands
{
    /// <summary>
    /// One shared instance, because a parse result is asked for a value by the option object
    /// itself: the object added to the command must be the one read later.
    /// </summary>
    private static readonly Option<string> Data = new("--data") { Description = "Data folder (SQLite file, mail outbox)", DefaultValueFactory = _ => "data" };
    private static readonly Option<string?> Db = new("--db") { Description = "PostgreSQL connection string (or set QVPLAY_DB); SQLite when absent" };

    /// <summary>Runs one command; a problem the operator can fix is one line on standard error and exit code 2.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // Cancellation is the one kind of exception that neither handler takes; it passes on to
        // the caller.
        try
        {
            // The library's own handler is switched off so that exceptions thrown by an action
            // reach the catch blocks below, which choose the message and exit code.
            return await Build().Parse(args).InvokeAsync(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (StartupException e)
        {
            await Console.Error.WriteLineAsync("QVPlay server: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Anything else is a fault of the server itself: keep the whole trace for the report.
            await Console.Error.WriteLineAsync(e.ToString());
            // Commands also return 1 for an expected failure such as an unknown account, so only
            // the output tells that from a crash.
            return 1;
        }
    }

    /// <summary>
    /// Only describes the commands: no store is opened and no server started until an action is
    /// invoked.
    /// </summary>
    public static RootCommand Build()
    {
        var root = new RootCommand("QVPlay server");
        root.Subcommands.Add(Serve());
        root.Subcommands.Add(User());
        root.Subcommands.Add(Device());
        root.Subcommands.Add(Catalogue());
        return root;
    }

    /// <summary>
    /// The --db option wins over QVPLAY_DB; with neither, the connection string stays null. The
    /// data folder can't be null because its option has a default.
    /// </summary>
    private static ServerOptions StoreOptions(ParseResult parse) => new()
    {
        DataFolder = parse.GetValue(Data)!,
        PostgresConnectionString = parse.GetValue(Db) ?? Environment.GetEnvironmentVariable("QVPLAY_DB"),
    };

    /// <summary>
    /// Returns the command it was given, so a call can wrap the construction in one expression.
    /// </summary>
    private static Command WithStore(Command command)
    {
        command.Options.Add(Data);
        command.Options.Add(Db);
        return command;
    }

    /// <summary>
    /// The option objects are local and the action captures them, so the definition of an option
    /// and the reading of its value stay within this method.
    /// </summary>
    private static Command Serve()
    {
        var urls = new Option<string>("--urls") { Description = "Addresses to listen on", DefaultValueFactory = _ => "http://127.0.0.1:8080" };
        var content = new Option<string?>("--content") { Description = "Content folder (served files and store/ seed tables)" };
        var certificate = new Option<string?>("--certificate") { Description = "PKCS#12 (.pfx) certificate for https:// addresses; its password comes from QVPLAY_CERTIFICATE_PASSWORD" };
        var create = new Option<bool>("--create") { Description = "Create the content folder when it does not exist" };
        var publicUrl = new Option<string?>("--public-url") { Description = "Base address used in mailed links" };
        var smtpHost = new Option<string?>("--smtp-host") { Description = "SMTP server; without it mails go to DATA/outbox" };
        var smtpPort = new Option<int>("--smtp-port") { DefaultValueFactory = _ => 587 };
        var smtpUser = new Option<string?>("--smtp-user") { Description = "SMTP user; the password comes from QVPLAY_SMTP_PASSWORD" };
        var mailFrom = new Option<string>("--mail-from") { DefaultValueFactory = _ => "noreply@localhost" };
        var proxies = new Option<string[]>("--trusted-proxy") { Description = "Load balancer address whose X-Forwarded-For is believed (repeatable)", AllowMultipleArgumentsPerToken = true };
        // Defaults come from a fresh options object, so the command line and code that builds
        // RateLimitOptions directly start from the same numbers.
        var defaults = new RateLimitOptions();
        var perAddress = new Option<int>("--attempts-per-address") { Description = "Logins, sign-ups or recovery requests per address and window", DefaultValueFactory = _ => defaults.PerAddress };
        var perAccount = new Option<int>("--failures-per-account") { Description = "Wrong passwords per address and account (and recovery mails per account) per window", DefaultValueFactory = _ => defaults.PerAccount };
        // Offered in whole seconds: the cast drops any fraction of the default, and the action
        // turns the number back into a TimeSpan.
        var window = new Option<int>("--attempt-window") { Description = "Seconds of the per-address and recovery-mail window", DefaultValueFactory = _ => (int)defaults.Window.TotalSeconds };
        var failureWindow = new Option<int>("--failure-window") { Description = "Seconds of the wrong-password window", DefaultValueFactory = _ => (int)defaults.FailureWindow.TotalSeconds };
        var serverDefaults = new ServerOptions();
        // Nullable, so that leaving it out reaches ConnectionLimits as null and not as some
        // number.
        var maxConnections = new Option<int?>("--max-connections") { Description = "Connections open at once (default: from the file descriptor limit)" };
        // This default and the one for --builds-at-once come from named public constants, not from
        // the default objects that supply the neighbouring limits.
        var connectionsPerAddress = new Option<int>("--connections-per-address") { Description = "Connections open at once from one address (IPv6: one /64)", DefaultValueFactory = _ => ConnectionLimits.PublicPerAddress };
        var idleTimeout = new Option<int>("--idle-timeout") { Description = "Seconds a connection may stay open without sending a request", DefaultValueFactory = _ => (int)serverDefaults.Connections.IdleTimeout.TotalSeconds };
        var builds = new Option<int>("--builds-at-once") { Description = "Missing songs, books or lessons built at once; more requests hear 503", DefaultValueFactory = _ => ServerOptions.PublicBuildsAtOnce };
        var rankRate = new Option<int>("--rank-requests-per-second") { Description = "Rank lists one address may ask for per second (0: no limit)", DefaultValueFactory = _ => serverDefaults.RankRequestsPerSecond };
        var sessionDays = new Option<int>("--session-idle-days") { Description = "Days a session key may go unused before it stops working", DefaultValueFactory = _ => (int)serverDefaults.SessionIdleLifetime.TotalDays };
        var command = WithStore(new Command("serve", "Run the server until Ctrl+C"));
        // An option takes effect only if it is in this list as well as created above and read in
        // the action; one left out here is unknown to the parser. WithStore has already added
        // --data and --db.
        foreach (var option in new Option[] { urls, certificate, content, create, publicUrl, smtpHost, smtpPort, smtpUser, mailFrom, proxies, perAddress, perAccount, window, failureWindow,
            maxConnections, connectionsPerAddress, idleTimeout, builds, rankRate, sessionDays })
            command.Options.Add(option);
        command.SetAction(async (parse, ct) =>
        {
            // Starts from the store settings that the other commands use too, then fills in what
            // only a running server needs.
            var options = StoreOptions(parse);
            options.Urls = parse.GetValue(urls)!;
            options.CertificatePath = parse.GetValue(certificate);
            // Read from the environment, like the SMTP password below, because command-line
            // arguments can show up in process lists and shell history.
            options.CertificatePassword = Environment.GetEnvironmentVariable("QVPLAY_CERTIFICATE_PASSWORD");
            options.ContentFolder = parse.GetValue(content);
            // Without --content the folder is null and the whole check is skipped.
            if (options.ContentFolder is { } folder && !Directory.Exists(folder))
            {
                // A mistyped path would otherwise serve an empty folder without a word.
                if (!parse.GetValue(create))
                    throw new StartupException($"The content folder {folder} does not exist. Check --content, or add --create to start with an empty one.");
                // Only the failures an operator can cause, a bad path or missing rights, become a
                // StartupException with exit code 2. Any other exception keeps its trace and ends
                // with 1.
                try
                {
                    Directory.CreateDirectory(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new StartupException($"The content folder {folder} cannot be created ({e.Message}). Choose another with --content.", e);
                }
            }
            // Comes after the folder check, so a folder that is given exists by now; the argument
            // is null when --content was left out.
            options.BuildMissingContent = OnDemandContent.For(options.ContentFolder);
            options.PublicBaseUrl = parse.GetValue(publicUrl);
            options.HandleConsoleSignals = true;
            options.TrustedProxies = parse.GetValue(proxies) ?? [];
            // AttemptLimiter pairs PerAccount with FailureWindow for password guesses and with
            // Window for recovery mails, so --failures-per-account moves both limits. A count
            // equal to a limit still passes: with PerAddress at 20, the 21st attempt in a window
            // is the first refused.
            options.RateLimits = new RateLimitOptions
            {
                PerAddress = parse.GetValue(perAddress),
                PerAccount = parse.GetValue(perAccount),
                Window = TimeSpan.FromSeconds(parse.GetValue(window)),
                FailureWindow = TimeSpan.FromSeconds(parse.GetValue(failureWindow)),
            };
            options.Connections = new ConnectionLimits
            {
                Max = parse.GetValue(maxConnections),
                PerAddress = parse.GetValue(connectionsPerAddress),
                IdleTimeout = TimeSpan.FromSeconds(parse.GetValue(idleTimeout)),
            };
            options.MaxConcurrentBuilds = parse.GetValue(builds);
            options.RankRequestsPerSecond = parse.GetValue(rankRate);
            // Whole days, so --session-idle-days 30 lets a key rest for 720 hours.
            options.SessionIdleLifetime = TimeSpan.FromDays(parse.GetValue(sessionDays));
            options.Smtp = new SmtpOptions
            {
                Host = parse.GetValue(smtpHost) ?? "",
                Port = parse.GetValue(smtpPort),
                UserName = parse.GetValue(smtpUser),
                Password = Environment.GetEnvironmentVariable("QVPLAY_SMTP_PASSWORD"),
                From = parse.GetValue(mailFrom)!,
            };
            // The token covers only the start. Declared with await using, the server is disposed
            // when the action ends, also when the wait below throws.
            await using var server = await EmbeddedServer.StartAsync(options, ct: ct);
            Console.WriteLine($"QVPlay server listening on {server.BaseUri}");
            // Given no token on purpose of the call: cancelling ct does not cut this wait short,
            // and it ends when the server itself reports its shutdown.
            await server.WaitForShutdownAsync(CancellationToken.None);
            return 0;
        });
        return command;
    }

    private static Command User()
    {
        var user = new Command("user", "Accounts");
        var email = new Argument<string>("email");
        var state = new Argument<string>("state") { Description = "on or off" };
        // Other words are rejected while parsing, so the action can compare with "on" and take the
        // rest as "off".
        state.AcceptOnlyFromAmong("on", "off");
        // Arguments are positional in the order listed here: first the address, then the state.
        var manager = WithStore(new Command("manager", "Turn an account's manager flag on or off") { email, state });
        manager.SetAction(async parse =>
        {
            await using var store = await StoreFactory.OpenAsync(StoreOptions(parse));
            // Accounts are looked up by the trimmed, lower-cased address, so the operator's
            // capitals don't matter. The looser NormaliseEmail is used and not NewEmail, which
            // would turn away older accounts whose address is not a plain one.
            var address = Accounts.InputRules.NormaliseEmail(parse.GetValue(email)) ?? "";
            // False means that no account matched; that is reported on standard error with exit
            // code 1.
            if (!await store.SetManagerAsync(address, parse.GetValue(state) == "on"))
            {
                Console.Error.WriteLine("No account with that address.");
                return 1;
            }
            Console.WriteLine($"{address}: manager {parse.GetValue(state)}");
            return 0;
        });
        var list = WithStore(new Command("list", "List the accounts"));
        list.SetAction(async parse =>
        {
            await using var store = await StoreFactory.OpenAsync(StoreOptions(parse));
            // Four tab-separated columns per account. The last is left empty for accounts that
            // aren't managers, so scripts can rely on the column count.
            foreach (var account in await store.ListAccountsAsync())
                Console.WriteLine($"{account.Id}\t{account.Email}\t{account.Nickname}\t{(account.Manager ? "manager" : "")}");
            return 0;
        });
        user.Subcommands.Add(manager);
        user.Subcommands.Add(list);
        return user;
    }

    private static Command Device()
    {
        var device = new Command("device", "Devices");
        // One body makes both commands. The loop variables are new in each round, so each action
        // keeps its own name and blocked value even though it runs long after the loop.
        foreach (var (name, blocked) in new[] { ("block", true), ("unblock", false) })
        {
            var id = new Argument<string>("device-id");
            var command = WithStore(new Command(name, blocked ? "Refuse logins from a device" : "Allow a blocked device again") { id });
            command.SetAction(async parse =>
            {
                await using var store = await StoreFactory.OpenAsync(StoreOptions(parse));
                await store.SetDeviceBlockedAsync(parse.GetValue(id)!, blocked);
                // Adding "ed" to the command name gives "blocked" or "unblocked", so a command
                // added to this loop needs a name that takes the same ending.
                Console.WriteLine($"{parse.GetValue(id)}: {name}ed");
                return 0;
            });
            device.Subcommands.Add(command);
        }
        return device;
    }

    private static Command Catalogue()
    {
        var catalogue = new Command("catalogue", "Songs");
        var folder = new Argument<string>("dir") { Description = "Folder holding catalogue.piano.json and/or catalogue.drum.json" };
        var import = WithStore(new Command("import", "Add or replace songs built by the content builder") { folder });
        import.SetAction(async parse =>
        {
            var dir = parse.GetValue(folder)!;
            // Checked before the store is opened, so a mistyped folder ends the command without
            // touching the database.
            if (!Directory.Exists(dir))
            {
                Console.Error.WriteLine($"No folder {dir}.");
                return 1;
            }
            await using var store = await StoreFactory.OpenAsync(StoreOptions(parse));
            // Console logging is queued, and disposing the factory at the end writes out what is
            // still waiting. It is declared after the store and so is disposed before it.
            using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true));
            var seeder = new ContentSeeder(store, logs.CreateLogger("catalogue"));
            // The instruments are imported one after another, and each count is printed as soon as
            // its import is done. An exception in a later one leaves the earlier lines on the
            // screen.
            foreach (var instrument in ContentSeeder.Instruments)
                Console.WriteLine($"{instrument}: {await seeder.ImportCatalogueAsync(dir, instrument)} songs imported");
            return 0;
        });
        catalogue.Subcommands.Add(import);
        return catalogue;
    }
}
