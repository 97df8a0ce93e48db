
/*
 * Stores named JSON documents and the ordered song list of each instrument, and builds the SQL
 * text of two schema steps. Subclasses put those strings into Migrations; InitializeAsync splits
 * each at its semicolons and runs the pieces in order, so no statement may hold a semicolon of its
 * own. The table definitions also carry the rules that the queries lean on: their primary keys are
 * the conflict targets of the upserts here and in the rest of the class.
 */
namespace QVPlay.Server.Store;

/// <summary>Content tables and the schema.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// The json column is NOT NULL, so a null result means that no document has this name.
    /// </summary>
    public Task<string?> ReadDocumentAsync(string name) => ReadAsync(async c =>
        (string?)await c.ScalarAsync(null, "SELECT json FROM documents WHERE name = @n", ("@n", name)));

    /// <summary>
    /// Creates the document or replaces its whole json; nothing is merged, and the last writer
    /// wins.
    /// </summary>
    public Task WriteDocumentAsync(string name, string json) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO documents (name, json) VALUES (@n, @j) ON CONFLICT (name) DO UPDATE SET json = excluded.json",
            ("@n", name), ("@j", json)));

    /// <summary>
    /// Returns the songs in the order in which they were first stored, or an empty list for an
    /// instrument without songs. The music_id in the ORDER BY settles equal positions, so the order
    /// stays the same between calls.
    /// </summary>
    public Task<IReadOnlyList<string>> ReadSongsAsync(string instrument) => ReadAsync<IReadOnlyList<string>>(async c =>
    {
        await using var command = c.Command(null, "SELECT json FROM songs WHERE instrument = @i ORDER BY position, music_id",
            ("@i", instrument));
        await using var reader = await command.ExecuteReaderAsync();
        // The rows are copied into a list because ReadAsync closes the connection as soon as this
        // work returns; a lazy sequence over the reader would fail.
        var songs = new List<string>();
        while (await reader.ReadAsync()) songs.Add(reader.GetString(0));
        return songs;
    });

    /// <summary>
    /// Adds new songs at the end and refreshes the json of known ones, which keep their position.
    /// Songs missing from the list are not removed, and an empty list changes nothing.
    /// </summary>
    public Task UpsertSongsAsync(string instrument, IReadOnlyList<(string MusicId, string Json)> songs) => WriteAsync(async (c, t) =>
    {
        // One statement per song, so that MAX(position) sees the songs inserted just before: with
        // a highest position of 7, two new songs get 8 and 9. For an instrument without songs MAX
        // yields NULL, COALESCE turns it into 0, and the first song gets 1.
        foreach (var (musicId, json) in songs)
            await c.ExecuteAsync(t,
                "INSERT INTO songs (instrument, music_id, position, json) " +
                "SELECT @i, @m, COALESCE(MAX(position), 0) + 1, @j FROM songs WHERE instrument = @i " +
                "ON CONFLICT (instrument, music_id) DO UPDATE SET json = excluded.json",
                ("@i", instrument), ("@m", musicId), ("@j", json));
    });

    /// <summary>
    /// One ranking index per difficulty, in rank order, so the top list is read in order and the own place counted from
    /// the index alone; and when each session key was last used, for its idle expiry. Every statement may run again.
    /// </summary>
    protected static readonly string SchemaV4 = string.Join(";\n", Enumerable.Range(1, ResultColumns.Difficulties)
        .Select(d => $"CREATE INDEX IF NOT EXISTS results_rank_{d} ON results (instrument, music_id, {ResultColumns.Column(d, "score")} DESC, account_id)")
        .Concat([
            "DROP INDEX IF EXISTS results_song",
            "CREATE TABLE IF NOT EXISTS session_use (key_hash TEXT PRIMARY KEY, last_used BIGINT NOT NULL)",
        ]));

    /// <summary>The tables shared by both engines; <paramref name="idColumn"/> is the engine's auto-numbered key.</summary>
    protected static string SchemaV1(string idColumn) => $"""
        CREATE TABLE accounts (id {idColumn}, email TEXT NOT NULL UNIQUE, nickname TEXT NOT NULL,
            nickname_key TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL, logo TEXT NOT NULL,
            manager INTEGER NOT NULL DEFAULT 0, created_at BIGINT NOT NULL);
        CREATE TABLE sessions (key_hash TEXT PRIMARY KEY, account_id BIGINT NOT NULL REFERENCES accounts (id),
            device TEXT NOT NULL, state INTEGER NOT NULL, created_at BIGINT NOT NULL);
        CREATE INDEX sessions_account ON sessions (account_id, state);
        CREATE TABLE blocked_devices (device TEXT PRIMARY KEY);
        CREATE TABLE reset_tokens (token_hash TEXT PRIMARY KEY, account_id BIGINT NOT NULL REFERENCES accounts (id),
            expires_at BIGINT NOT NULL, used INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE results (account_id BIGINT NOT NULL REFERENCES accounts (id), instrument TEXT NOT NULL,
            music_id TEXT NOT NULL, {string.Join(", ", ResultColumns.All.Select(col => col + " INTEGER NOT NULL"))},
            PRIMARY KEY (account_id, instrument, music_id));
        CREATE INDEX results_song ON results (instrument, music_id);
        CREATE TABLE play_counts (instrument TEXT NOT NULL, music_id TEXT NOT NULL, difficulty INTEGER NOT NULL,
            plays BIGINT NOT NULL, PRIMARY KEY (instrument, music_id, difficulty));
        CREATE TABLE favourites (account_id BIGINT NOT NULL REFERENCES accounts (id), instrument TEXT NOT NULL,
            ids_json TEXT NOT NULL, PRIMARY KEY (account_id, instrument));
        CREATE TABLE finished_lessons (account_id BIGINT NOT NULL REFERENCES accounts (id), instrument TEXT NOT NULL,
            music_id TEXT NOT NULL, position BIGINT NOT NULL, PRIMARY KEY (account_id, instrument, music_id));
        CREATE TABLE documents (name TEXT PRIMARY KEY, json TEXT NOT NULL);
        CREATE TABLE songs (instrument TEXT NOT NULL, music_id TEXT NOT NULL, position BIGINT NOT NULL, json TEXT NOT NULL,
            PRIMARY KEY (instrument, music_id))
        """;
}
