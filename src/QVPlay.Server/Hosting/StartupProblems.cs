/*
 * Checks the data folder and the settings, and translates failures of opening the store or binding
 * the addresses into messages an operator can act on. StoreFactory.OpenAsync calls
 * PrepareDataFolder before it creates a SQLite store, and hands whatever it catches to ForStore.
 * The two checks throw; ForStore and ForListening return the exception instead, or null for a
 * failure they do not recognise, so the caller decides what to throw. No state is kept between
 * calls.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace QVPlay.Server.Hosting;

/// <summary>Turns the failures an operator meets at start into a <see cref="StartupException"/> that says what to do.</summary>
internal static class StartupProblems
{
    /// <summary>Creates the data folder and proves it takes files, so a read-only or full disk is named as such.</summary>
    public static void PrepareDataFolder(string folder)
    {
        try
        {
            // Succeeds without change when the folder exists, so a read-only folder passes here
            // and only the probe below finds it out.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException($"The data folder {folder} cannot be created ({e.Message}). Choose another with --data.", e);
        }
        // The fresh GUID keeps the probe from overwriting a file of the operator's or clashing
        // with another process that starts on the same folder.
        var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            // One byte rather than none: an empty file can often still be created on a disk that
            // has no room for data.
            File.WriteAllBytes(probe, [0]);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both causes arrive as the same exception types, so the HResult decides. On Windows a
            // full disk gives 0x80070070, whose low 16 bits are 0x70; a refused access gives
            // 0x80070005, which falls to the second message.
            throw IsDiskFull(e)
                ? new StartupException($"The disk holding the data folder {folder} is full. Free some space and start again.", e)
                : new StartupException($"The data folder {folder} is not writable. Give this user write access or choose another folder with --data.", e);
        }
    }

    /// <summary>
    /// Refuses settings that would quietly turn a limit off or refuse everyone: a window or count of zero or less.
    /// </summary>
    public static void CheckSettings(ServerOptions options)
    {
        var limits = options.RateLimits;
        // Durations are rounded up to whole units before the test: a window of 0.5 seconds counts
        // as 1 and passes, while zero stays 0 and is refused. An unset MaxConcurrentBuilds stands
        // in as 1, so it passes too.
        foreach (var (value, name) in new[]
        {
            (limits.PerAddress, "--attempts-per-address"), (limits.PerAccount, "--failures-per-account"),
            ((int)Math.Ceiling(limits.Window.TotalSeconds), "--attempt-window"), ((int)Math.Ceiling(limits.FailureWindow.TotalSeconds), "--failure-window"),
            (options.MaxConcurrentBuilds ?? 1, "--builds-at-once"),
            ((int)Math.Ceiling(options.Connections.IdleTimeout.TotalSeconds), "--idle-timeout"),
            ((int)Math.Ceiling(options.SessionIdleLifetime.TotalDays), "--session-idle-days"),
        })
        {
            // The first bad value in table order ends the check, so an operator with two bad
            // settings meets them one start at a time.
            if (value < 1) throw new StartupException($"{name} must be 1 or more (it is {value}).");
        }
        // Zero is legal here, unlike above, because ConnectionsPerAddress lets every connection
        // through when its maximum is 0.
        if (options.Connections.PerAddress < 0)
            throw new StartupException($"--connections-per-address must be 0 (no limit) or more (it is {options.Connections.PerAddress}).");
        // An unset maximum is null, which the pattern does not match, so only a number that was
        // really given can be refused.
        if (options.Connections.Max is < 1 and var max) throw new StartupException($"--max-connections must be 1 or more (it is {max}).");
        if (options.CertificatePath is { } certificate && !File.Exists(certificate))
            throw new StartupException($"The certificate file {certificate} does not exist. Check --certificate.");
    }

    /// <summary>The operator's view of a failure while opening the store, or null when it is not one of theirs.</summary>
    public static StartupException? ForStore(Exception e, ServerOptions options)
    {
        var file = Path.Combine(options.DataFolder, StoreFactory.SqliteFileName);
        // The first matching arm wins, so order matters. A StartupException from PrepareDataFolder
        // passes through unwrapped, and code 14 is tested for a folder in the file's place before
        // the general access message. Null makes OpenAsync rethrow the original exception.
        return e switch
        {
            StartupException known => known,
            SqliteException { SqliteErrorCode: 26 or 11 } => new StartupException(
                $"{file} is not a QVPlay database or is damaged. Restore it from a backup, or move it away to start with an empty one.", e),
            SqliteException { SqliteErrorCode: 14 } when Directory.Exists(file) => new StartupException(
                $"{file} is a folder, not a database. Move it away, or choose another data folder with --data.", e),
            SqliteException { SqliteErrorCode: 14 or 8 or 23 } => new StartupException(
                $"{file} cannot be opened for writing. Give this user write access to it and its folder, or choose another data folder with --data.", e),
            SqliteException { SqliteErrorCode: 13 } => new StartupException(
                $"The disk holding {file} is full. Free some space and start again.", e),
            SqliteException { SqliteErrorCode: 10 } => new StartupException(
                $"{file} cannot be read or written (disk error: {e.Message}). Check the disk, or restore the file from a backup.", e),
            // The text of a connection string may hold its password: it is never repeated.
            ArgumentException or FormatException when !string.IsNullOrWhiteSpace(options.PostgresConnectionString) => new StartupException(
                "The value of --db or QVPLAY_DB is not a PostgreSQL connection string (like Host=HOST;Database=NAME;Username=USER).", e),
            NpgsqlException or PostgresException => new StartupException(
                $"The PostgreSQL database cannot be used ({e.Message}). Check the connection string given with --db or QVPLAY_DB.", e),
            IOException io when IsDiskFull(io) => new StartupException(
                $"The disk holding the data folder {options.DataFolder} is full. Free some space and start again.", e),
            _ => null,
        };
    }

    /// <summary>The operator's view of a failure while binding the addresses, or null.</summary>
    public static StartupException? ForListening(Exception e, ServerOptions options) => e switch
    {
        FormatException or ArgumentOutOfRangeException => new StartupException(
            $"\"{options.Urls}\" is not a list of addresses to listen on. Give one like http://127.0.0.1:8080 with --urls.", e),
        IOException { InnerException: { } inner } when inner.GetType().Name == "AddressInUseException" => new StartupException(
            $"{options.Urls} is already in use by another program. Stop that program or choose another port with --urls.", e),
        IOException or System.Net.Sockets.SocketException => new StartupException(
            $"Cannot listen on {options.Urls} ({e.Message}). Choose another address with --urls.", e),
        _ => null,
    };

    /// <summary>ENOSPC on Unix; ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    private static bool IsDiskFull(Exception e) => (e.HResult & 0xFFFF) is 28 or 0x70 or 0x27;
}
