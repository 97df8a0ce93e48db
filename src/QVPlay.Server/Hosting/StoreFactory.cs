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

    /// <summary>Opens and migrates the store; what an operator can fix comes as a <see cref="StartupException"/>.</summary>
    public static async Task<IStore> OpenAsync(ServerOptions options, CancellationToken ct = default)
    {
        IStore? store = null;
        try
        {
            if (string.IsNullOrWhiteSpace(options.PostgresConnectionString)) StartupProblems.PrepareDataFolder(options.DataFolder);
            store = Create(options);
            await store.InitializeAsync(ct);
            return store;
        }
        catch (Exception e)
        {
            if (store is not null) await store.DisposeAsync();
            if (StartupProblems.ForStore(e, options) is { } problem) throw problem;
            throw;
        }
    }
}
