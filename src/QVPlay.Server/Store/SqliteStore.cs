using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace QVPlay.Server.Store;

/// <summary>
/// One SQLite file in WAL mode. Writers go through one gate: SQLite allows a single writer anyway, and
/// queueing them here is far cheaper than letting them spin on the busy timeout.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writerGate = new(1, 1);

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
            command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON";
            await command.ExecuteNonQueryAsync();
            _prepared.AddOrUpdate(handle, Prepared);
        }
        return connection;
    }

    private static readonly object Prepared = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> _prepared = new();

    protected override IReadOnlyList<string> Migrations { get; } = [SchemaV1("INTEGER PRIMARY KEY"), SchemaV2];

    protected override bool IsUniqueViolation(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 19 };

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        await _writerGate.WaitAsync();
        try
        {
            return await base.WriteAsync(work);
        }
        finally
        {
            _writerGate.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _writerGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
