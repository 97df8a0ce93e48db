using System.Data.Common;
using System.Text.Json;

namespace QVPlay.Server.Store;

/// <summary>
/// The store in portable SQL (both SQLite and PostgreSQL speak ON CONFLICT, RETURNING and LIMIT);
/// the subclasses supply connections, the schema and how writers are serialised.
/// </summary>
public abstract class SqlStore : IStore
{
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>Schema steps, applied in order; their count is the schema version.</summary>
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

    private Task WriteAsync(Func<DbConnection, DbTransaction, Task> work) =>
        WriteAsync<bool>(async (c, t) => { await work(c, t); return true; });

    private async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await OpenAsync();
        return await work(connection);
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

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
                await c.ExecuteAsync(t, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", step + 1));
            }
        });
    }

    // ---- accounts

    private const string AccountColumns = "id, email, nickname, password_hash, logo, manager";

    private static async Task<AccountRecord?> ReadAccountAsync(DbCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        return new AccountRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetInt32(5) != 0);
    }

    public async Task<SignUpOutcome> CreateAccountAsync(NewAccount account)
    {
        var nicknameKey = account.Nickname.ToLowerInvariant();
        try
        {
            return await WriteAsync(async (c, t) =>
            {
                if (await c.ScalarAsync(t, "SELECT 1 FROM accounts WHERE email = @e", ("@e", account.Email)) is not null)
                    return SignUpOutcome.EmailTaken;
                if (await c.ScalarAsync(t, "SELECT 1 FROM accounts WHERE nickname_key = @n", ("@n", nicknameKey)) is not null)
                    return SignUpOutcome.NicknameTaken;
                await c.ExecuteAsync(t,
                    "INSERT INTO accounts (email, nickname, nickname_key, password_hash, logo, manager, created_at) " +
                    "VALUES (@e, @n, @k, @h, @l, 0, @now)",
                    ("@e", account.Email), ("@n", account.Nickname), ("@k", nicknameKey), ("@h", account.PasswordHash),
                    ("@l", account.Logo), ("@now", Now()));
                return SignUpOutcome.Created;
            });
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Lost a race with another instance: the winner's row now answers the question.
            return await FindAccountByEmailAsync(account.Email) is not null ? SignUpOutcome.EmailTaken : SignUpOutcome.NicknameTaken;
        }
    }

    public Task<AccountRecord?> FindAccountByEmailAsync(string email) => ReadAsync(async c =>
    {
        await using var command = c.Command(null, $"SELECT {AccountColumns} FROM accounts WHERE email = @e", ("@e", email));
        return await ReadAccountAsync(command);
    });

    public Task<AccountRecord?> FindAccountByIdAsync(long id) => ReadAsync(async c =>
    {
        await using var command = c.Command(null, $"SELECT {AccountColumns} FROM accounts WHERE id = @id", ("@id", id));
        return await ReadAccountAsync(command);
    });

    public Task UpdatePasswordHashAsync(long accountId, string passwordHash) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "UPDATE accounts SET password_hash = @h WHERE id = @id", ("@h", passwordHash), ("@id", accountId)));

    public Task<bool> SetManagerAsync(string email, bool manager) => WriteAsync(async (c, t) =>
        await c.ExecuteAsync(t, "UPDATE accounts SET manager = @m WHERE email = @e", ("@m", manager ? 1 : 0), ("@e", email)) > 0);

    public Task<IReadOnlyList<AccountRecord>> ListAccountsAsync() => ReadAsync<IReadOnlyList<AccountRecord>>(async c =>
    {
        await using var command = c.Command(null, $"SELECT {AccountColumns} FROM accounts ORDER BY id");
        await using var reader = await command.ExecuteReaderAsync();
        var list = new List<AccountRecord>();
        while (await reader.ReadAsync())
            list.Add(new AccountRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetInt32(5) != 0));
        return list;
    });

    // ---- sessions and devices

    public Task OpenSessionAsync(long accountId, string keyHash, string device) => WriteAsync(async (c, t) =>
    {
        await LockAccountAsync(c, t, accountId);
        await c.ExecuteAsync(t, "UPDATE sessions SET state = @s WHERE account_id = @a AND state = @active",
            ("@s", (int)SessionState.Superseded), ("@a", accountId), ("@active", (int)SessionState.Active));
        await c.ExecuteAsync(t,
            "INSERT INTO sessions (key_hash, account_id, device, state, created_at) VALUES (@k, @a, @d, @s, @now)",
            ("@k", keyHash), ("@a", accountId), ("@d", device), ("@s", (int)SessionState.Active), ("@now", Now()));
    });

    public Task<SessionLookup?> FindSessionAsync(string keyHash) => ReadAsync(async c =>
    {
        await using var command = c.Command(null,
            "SELECT a.id, a.email, a.nickname, a.password_hash, a.logo, a.manager, s.device, s.state " +
            "FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.key_hash = @k", ("@k", keyHash));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        var account = new AccountRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetInt32(5) != 0);
        return new SessionLookup(account, reader.GetString(6), (SessionState)reader.GetInt32(7));
    });

    public Task EndSessionAsync(string keyHash) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "UPDATE sessions SET state = @s WHERE key_hash = @k", ("@s", (int)SessionState.Ended), ("@k", keyHash)));

    public Task EndAllSessionsAsync(long accountId) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "UPDATE sessions SET state = @s WHERE account_id = @a", ("@s", (int)SessionState.Ended), ("@a", accountId)));

    public Task<bool> IsDeviceBlockedAsync(string device) => ReadAsync(async c =>
        await c.ScalarAsync(null, "SELECT 1 FROM blocked_devices WHERE device = @d", ("@d", device)) is not null);

    public Task SetDeviceBlockedAsync(string device, bool blocked) => WriteAsync((c, t) => blocked
        ? c.ExecuteAsync(t, "INSERT INTO blocked_devices (device) VALUES (@d) ON CONFLICT (device) DO NOTHING", ("@d", device))
        : c.ExecuteAsync(t, "DELETE FROM blocked_devices WHERE device = @d", ("@d", device)));

    // ---- password reset

    public Task AddResetTokenAsync(string tokenHash, long accountId, DateTimeOffset expires) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "INSERT INTO reset_tokens (token_hash, account_id, expires_at, used) VALUES (@h, @a, @x, 0)",
            ("@h", tokenHash), ("@a", accountId), ("@x", expires.ToUnixTimeSeconds())));

    public Task<bool> IsResetTokenUsableAsync(string tokenHash, DateTimeOffset now) => ReadAsync(async c =>
        await c.ScalarAsync(null, "SELECT 1 FROM reset_tokens WHERE token_hash = @h AND used = 0 AND expires_at > @now",
            ("@h", tokenHash), ("@now", now.ToUnixTimeSeconds())) is not null);

    public Task<long?> ConsumeResetTokenAsync(string tokenHash, DateTimeOffset now) => WriteAsync(async (c, t) =>
    {
        var account = await c.ScalarAsync(t,
            "UPDATE reset_tokens SET used = 1 WHERE token_hash = @h AND used = 0 AND expires_at > @now RETURNING account_id",
            ("@h", tokenHash), ("@now", now.ToUnixTimeSeconds()));
        return account is null ? (long?)null : Convert.ToInt64(account);
    });

    // ---- results

    private static readonly string ResultColumnList = string.Join(", ", ResultColumns.All);
    private static readonly string InitialValues = string.Join(", ", ResultColumns.All.Select(ResultColumns.InitialValue));

    public Task<IReadOnlyList<ResultRow>> ReadResultsAsync(long accountId, string instrument) =>
        ReadAsync<IReadOnlyList<ResultRow>>(async c =>
        {
            await using var command = c.Command(null,
                $"SELECT music_id, {ResultColumnList} FROM results WHERE account_id = @a AND instrument = @i ORDER BY music_id",
                ("@a", accountId), ("@i", instrument));
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<ResultRow>();
            while (await reader.ReadAsync())
            {
                var values = new int[ResultColumns.All.Count];
                for (var i = 0; i < values.Length; i++) values[i] = reader.GetInt32(i + 1);
                rows.Add(new ResultRow(reader.GetString(0), values));
            }
            return rows;
        });

    private static Task<int> InsertRowAsync(DbConnection c, DbTransaction t, long accountId, string instrument,
        string musicId, string values) =>
        c.ExecuteAsync(t,
            $"INSERT INTO results (account_id, instrument, music_id, {ResultColumnList}) VALUES (@a, @i, @m, {values}) " +
            "ON CONFLICT (account_id, instrument, music_id) DO NOTHING",
            ("@a", accountId), ("@i", instrument), ("@m", musicId));

    public Task<bool> AddBasicRowsAsync(long accountId, string instrument, IReadOnlyList<string> musicIds) =>
        WriteAsync(async (c, t) =>
        {
            if (await c.ScalarAsync(t, "SELECT 1 FROM results WHERE account_id = @a AND instrument = @i LIMIT 1",
                    ("@a", accountId), ("@i", instrument)) is not null)
                return false;
            var zeros = string.Join(", ", ResultColumns.All.Select(_ => "0"));
            foreach (var id in musicIds) await InsertRowAsync(c, t, accountId, instrument, id, zeros);
            return true;
        });

    public Task<bool> AddResultRowAsync(long accountId, string instrument, string musicId) =>
        WriteAsync(async (c, t) => await InsertRowAsync(c, t, accountId, instrument, musicId, InitialValues) > 0);

    private static Task<int> WriteColumnsAsync(DbConnection c, DbTransaction t, long accountId, string instrument,
        string musicId, ResultWrite w) =>
        // The column names come from ResultColumns, never from the request.
        c.ExecuteAsync(t,
            $"UPDATE results SET {w.ScoreColumn} = @s, {w.GradeColumn} = @g, {w.ComboColumn} = @c, {w.RateColumn} = @r " +
            "WHERE account_id = @a AND instrument = @i AND music_id = @m",
            ("@s", w.Score), ("@g", w.Grade), ("@c", w.Combo), ("@r", w.Rate),
            ("@a", accountId), ("@i", instrument), ("@m", musicId));

    public Task<bool> UpdateResultAsync(long accountId, string instrument, string musicId, ResultWrite write) =>
        WriteAsync(async (c, t) => await WriteColumnsAsync(c, t, accountId, instrument, musicId, write) > 0);

    public Task UpsertResultAsync(long accountId, string instrument, string musicId, ResultWrite write) =>
        WriteAsync(async (c, t) =>
        {
            await InsertRowAsync(c, t, accountId, instrument, musicId, InitialValues);
            await WriteColumnsAsync(c, t, accountId, instrument, musicId, write);
        });

    public Task CountPlayAsync(string instrument, string musicId, int difficulty) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO play_counts (instrument, music_id, difficulty, plays) VALUES (@i, @m, @d, 1) " +
            "ON CONFLICT (instrument, music_id, difficulty) DO UPDATE SET plays = play_counts.plays + 1",
            ("@i", instrument), ("@m", musicId), ("@d", difficulty)));

    public Task<long> ReadPlayCountAsync(string instrument, string musicId, int difficulty) => ReadAsync(async c =>
        Convert.ToInt64(await c.ScalarAsync(null,
            "SELECT plays FROM play_counts WHERE instrument = @i AND music_id = @m AND difficulty = @d",
            ("@i", instrument), ("@m", musicId), ("@d", difficulty)) ?? 0L));

    public Task<RankList> ReadRankAsync(string instrument, string musicId, int difficulty, int count, long? accountId) =>
        ReadAsync(async c =>
        {
            var score = ResultColumns.Column(difficulty, "score");
            var grade = ResultColumns.Column(difficulty, "grade");
            var top = new List<RankEntry>();
            await using (var command = c.Command(null,
                $"SELECT r.{score}, r.{grade}, a.nickname FROM results r JOIN accounts a ON a.id = r.account_id " +
                $"WHERE r.instrument = @i AND r.music_id = @m AND r.{score} > 0 ORDER BY r.{score} DESC, r.account_id LIMIT @n",
                ("@i", instrument), ("@m", musicId), ("@n", count)))
            await using (var reader = await command.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync()) top.Add(new RankEntry(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)));
            }
            if (accountId is null) return new RankList(top, 0, 0, 8);
            int ownScore, ownGrade;
            await using (var command = c.Command(null,
                $"SELECT {score}, {grade} FROM results WHERE account_id = @a AND instrument = @i AND music_id = @m",
                ("@a", accountId), ("@i", instrument), ("@m", musicId)))
            await using (var reader = await command.ExecuteReaderAsync())
            {
                if (!await reader.ReadAsync()) return new RankList(top, 0, 0, 8);
                ownScore = reader.GetInt32(0);
                ownGrade = reader.GetInt32(1);
            }
            if (ownScore <= 0) return new RankList(top, 0, 0, 8);
            var better = Convert.ToInt32(await c.ScalarAsync(null,
                $"SELECT COUNT(*) FROM results WHERE instrument = @i AND music_id = @m AND {score} > @s",
                ("@i", instrument), ("@m", musicId), ("@s", ownScore)));
            return new RankList(top, better + 1, ownScore, ownGrade);
        });

    // ---- favourites and finished lessons

    public Task<IReadOnlyList<string>?> ReadFavouritesAsync(long accountId, string instrument) => ReadAsync(async c =>
    {
        var json = await c.ScalarAsync(null, "SELECT ids_json FROM favourites WHERE account_id = @a AND instrument = @i",
            ("@a", accountId), ("@i", instrument));
        return json is null ? null : (IReadOnlyList<string>?)JsonSerializer.Deserialize<List<string>>((string)json);
    });

    public Task SaveFavouritesAsync(long accountId, string instrument, IReadOnlyList<string> musicIds) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO favourites (account_id, instrument, ids_json) VALUES (@a, @i, @j) " +
            "ON CONFLICT (account_id, instrument) DO UPDATE SET ids_json = excluded.ids_json",
            ("@a", accountId), ("@i", instrument), ("@j", JsonSerializer.Serialize(musicIds))));

    public Task<IReadOnlyList<string>> ReadFinishedLessonsAsync(long accountId, string instrument) =>
        ReadAsync<IReadOnlyList<string>>(async c =>
        {
            await using var command = c.Command(null,
                "SELECT music_id FROM finished_lessons WHERE account_id = @a AND instrument = @i ORDER BY position, music_id",
                ("@a", accountId), ("@i", instrument));
            await using var reader = await command.ExecuteReaderAsync();
            var ids = new List<string>();
            while (await reader.ReadAsync()) ids.Add(reader.GetString(0));
            return ids;
        });

    public Task AddFinishedLessonAsync(long accountId, string instrument, string musicId) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO finished_lessons (account_id, instrument, music_id, position) " +
            "SELECT @a, @i, @m, COALESCE(MAX(position), 0) + 1 FROM finished_lessons WHERE account_id = @a AND instrument = @i " +
            "ON CONFLICT (account_id, instrument, music_id) DO NOTHING",
            ("@a", accountId), ("@i", instrument), ("@m", musicId)));

    // ---- content tables

    public Task<string?> ReadDocumentAsync(string name) => ReadAsync(async c =>
        (string?)await c.ScalarAsync(null, "SELECT json FROM documents WHERE name = @n", ("@n", name)));

    public Task WriteDocumentAsync(string name, string json) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO documents (name, json) VALUES (@n, @j) ON CONFLICT (name) DO UPDATE SET json = excluded.json",
            ("@n", name), ("@j", json)));

    public Task<IReadOnlyList<string>> ReadSongsAsync(string instrument) => ReadAsync<IReadOnlyList<string>>(async c =>
    {
        await using var command = c.Command(null, "SELECT json FROM songs WHERE instrument = @i ORDER BY position, music_id",
            ("@i", instrument));
        await using var reader = await command.ExecuteReaderAsync();
        var songs = new List<string>();
        while (await reader.ReadAsync()) songs.Add(reader.GetString(0));
        return songs;
    });

    public Task UpsertSongsAsync(string instrument, IReadOnlyList<(string MusicId, string Json)> songs) => WriteAsync(async (c, t) =>
    {
        foreach (var (musicId, json) in songs)
            await c.ExecuteAsync(t,
                "INSERT INTO songs (instrument, music_id, position, json) " +
                "SELECT @i, @m, COALESCE(MAX(position), 0) + 1, @j FROM songs WHERE instrument = @i " +
                "ON CONFLICT (instrument, music_id) DO UPDATE SET json = excluded.json",
                ("@i", instrument), ("@m", musicId), ("@j", json));
    });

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
