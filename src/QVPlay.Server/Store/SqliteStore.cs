using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace QVPlay.Server.Store;

/// <summary>
/// One SQLite file in WAL mode. SQLite allows a single writer, so writes are queued here and committed in groups
/// (<see cref="WriteBatcher"/>); the WAL is copied back into the database by a background checkpoint, so no write
/// waits for that copy and its flush to disk.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// A WAL longer than this is copied back and emptied by the writer between two batches. Passive checkpoints alone
    /// never restart the log while readers keep arriving, and then it grows with every commit.
    /// </summary>
    public const long WalResetBytes = 16 * 1024 * 1024;

    /// <summary>What a WAL file is cut back to when it restarts.</summary>
    private const long WalSizeLimitBytes = 32 * 1024 * 1024;

    private readonly string _walFile;

    private readonly string _connectionString;
    private readonly WriteBatcher _writes;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _checkpoints;
    private int _commitsSinceCheckpoint;

    public SqliteStore(string databaseFile)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databaseFile))!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // Also the busy timeout: another process (an operator command) may hold the write lock.
            DefaultTimeout = 10,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        command.ExecuteNonQuery();
        _walFile = Path.GetFullPath(databaseFile) + "-wal";
        _writes = new WriteBatcher(OpenAsync, AfterCommitAsync);
        _checkpoints = Task.Run(CheckpointLoopAsync);
    }

    public string ConnectionString => _connectionString;

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        // Pooled connections keep their settings; set them once per underlying handle.
        if (connection.Handle is { } handle && !_prepared.TryGetValue(handle, out _))
        {
            await using var command = connection.CreateCommand();
            // NORMAL is durable across process crashes in WAL mode; only a power loss can drop the last commits.
            // Checkpoints are the background loop's, never a committing writer's.
            command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = 0; " +
                $"PRAGMA journal_size_limit = {WalSizeLimitBytes}";
            await command.ExecuteNonQueryAsync();
            _prepared.AddOrUpdate(handle, Prepared);
        }
        return connection;
    }

    private static readonly object Prepared = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> _prepared = new();

    protected override IReadOnlyList<string> Migrations { get; } = [SchemaV1("INTEGER PRIMARY KEY"), SchemaV2, "", SchemaV4];

    protected override bool IsUniqueViolation(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 19 };

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work) => _writes.WriteAsync(work);

    /// <summary>Runs on the single writer, so no write of ours can slip between the copy and the truncation.</summary>
    private async Task AfterCommitAsync(DbConnection connection)
    {
        Interlocked.Increment(ref _commitsSinceCheckpoint);
        if (!File.Exists(_walFile) || new FileInfo(_walFile).Length <= WalResetBytes) return;
        await using var command = connection.CreateCommand();
        // Waits (up to the busy timeout) for readers of older pages to finish, then starts the log again from empty.
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Copies committed pages from the WAL into the database while writers go on appending; a passive checkpoint
    /// waits for nobody. The WAL then restarts from its beginning instead of growing.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        using var timer = new PeriodicTimer(CheckpointInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token))
            {
                if (Interlocked.Exchange(ref _commitsSinceCheckpoint, 0) > 0) await CheckpointAsync();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task CheckpointAsync()
    {
        try
        {
            await using var connection = await OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            await command.ExecuteNonQueryAsync();
        }
        catch (SqliteException)
        {
            // Busy or short of disk now; the next round tries again, and the WAL keeps every commit meanwhile.
            Interlocked.Increment(ref _commitsSinceCheckpoint);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await _writes.DisposeAsync();
        await _stopping.CancelAsync();
        await _checkpoints;
        _stopping.Dispose();
        // The last connection to close checkpoints the whole WAL and removes it.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
