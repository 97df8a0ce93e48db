using System.Data.Common;

namespace QVPlay.Server.Store;

/// <summary>
/// The store in portable SQL (both SQLite and PostgreSQL speak ON CONFLICT, RETURNING and LIMIT);
/// the subclasses supply connections, the schema and how writers are serialised.
/// </summary>
public abstract partial class SqlStore : IStore
{
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>Schema steps, applied in order; their count is the schema version. Step 3 is empty: it runs in code.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    protected abstract bool IsUniqueViolation(DbException exception);

    /// <summary>Serialises logins of one account, so that two at once cannot both stay active.</summary>
    protected virtual Task LockAccountAsync(DbConnection connection, DbTransaction transaction, long accountId) => Task.CompletedTask;

    /// <summary>Keeps two instances starting at once from migrating the same database together.</summary>
    protected virtual Task LockSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    /// <summary>Runs one write transaction; a subclass may serialise writers around it.</summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var result = await work(connection, transaction);
        await transaction.CommitAsync();
        return result;
    }

    private Task<bool> WriteAsync(Func<DbConnection, DbTransaction, Task> work) =>
        WriteAsync<bool>(async (c, t) => { await work(c, t); return true; });

    private async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await OpenAsync();
        return await work(connection);
    }

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await WriteAsync(async (c, t) =>
        {
            await LockSchemaAsync(c, t);
            await c.ExecuteAsync(t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            var current = Convert.ToInt32(await c.ScalarAsync(t, "SELECT MAX(version) FROM schema_version") ?? 0);
            for (var step = current; step < Migrations.Count; step++)
            {
                foreach (var statement in Migrations[step].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    await c.ExecuteAsync(t, statement);
                if (step + 1 == NicknameKeysVersion) await RekeyNicknamesAsync(c, t);
                await c.ExecuteAsync(t, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", step + 1));
            }
        });
    }
}
