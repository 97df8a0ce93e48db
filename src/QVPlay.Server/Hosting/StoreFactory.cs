using QVPlay.Server.Store;

namespace QVPlay.Server.Hosting;

public static class StoreFactory
{
    public const string SqliteFileName = "qvplay.db";

    /// <summary>PostgreSQL when a connection string is set, else the SQLite file in the data folder.</summary>
    public static IStore Create(ServerOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteStore(Path.Combine(options.DataFolder, SqliteFileName))
            : new PostgresStore(options.PostgresConnectionString);

    public static async Task<IStore> OpenAsync(ServerOptions options, CancellationToken ct = default)
    {
        var store = Create(options);
        try
        {
            await store.InitializeAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }
}
