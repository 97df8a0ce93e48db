using Npgsql;

namespace QVPlay.Testing.Server;

public enum StoreKind { Sqlite, Postgres }

/// <summary>Gives each test a store of its own: a temporary SQLite file, or a fresh PostgreSQL database.</summary>
public static class Backend
{
    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable("QVPLAY_TEST_PG") is { Length: > 0 } value ? value : null;

    /// <summary>Creates an empty database and returns its connection string.</summary>
    public static async Task<string> CreatePostgresDatabaseAsync()
    {
        var admin = PostgresConnectionString ?? throw new InvalidOperationException("QVPLAY_TEST_PG is not set");
        var name = "qvplay_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // A small pool per test: many tests run at once against one server.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 10 }.ConnectionString;
    }

    public static async Task DropPostgresDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(PostgresConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }
}
