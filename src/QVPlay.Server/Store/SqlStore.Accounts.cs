/*
 * Keeps accounts, their sessions, blocked devices and reset tokens in SQL tables. Reads go through
 * ReadAsync with no transaction; writes go through WriteAsync, whose callback must pass its
 * transaction on to each command, so that steps which belong together share it. Sessions and reset
 * tokens are looked up by a hash, and their rows change state rather than being deleted here.
 * Times are stored as Unix seconds and flags as 0 or 1. RekeyNicknamesAsync stands apart: it is a
 * schema migration step that works on a connection and transaction it is given.
 */
using System.Data.Common;

namespace QVPlay.Server.Store;

/// <summary>Accounts, sessions, blocked devices and password-reset tokens.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// The order fixes the ordinals 0 to 5 used by ReadAccountAsync and ListAccountsAsync.
    /// FindSessionAsync spells out the same six with a table prefix, so a change here must be
    /// repeated there.
    /// </summary>
    private const string AccountColumns = "id, email, nickname, password_hash, logo, manager";

    /// <summary>
    /// Maps the first row, or gives null when there is none. The command must select AccountColumns
    /// in their order; the caller keeps ownership of it and disposes it.
    /// </summary>
    private static async Task<AccountRecord?> ReadAccountAsync(DbCommand command)
    {
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        return new AccountRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetInt32(5) != 0);
    }

    public async Task<SignUpOutcome> CreateAccountAsync(NewAccount account)
    {
        // Uniqueness is judged on this folded key, not on the nickname as typed, so two names that
        // fold alike cannot both be registered. The typed form is stored beside it for display.
        var nicknameKey = Accounts.InputRules.NicknameKey(account.Nickname);
        try
        {
            return await WriteAsync(async (c, t) =>
            {
                // The two queries exist to name the reason for a refusal. Email is asked first, so
                // a sign-up with both values taken gets EmailTaken.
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

    /// <summary>
    /// Leaves sessions and reset tokens as they are, unlike ResetPasswordAsync. An unknown id
    /// changes nothing and is not reported.
    /// </summary>
    public Task UpdatePasswordHashAsync(long accountId, string passwordHash) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "UPDATE accounts SET password_hash = @h WHERE id = @id", ("@h", passwordHash), ("@id", accountId)));

    /// <summary>
    /// True means a row matched the email, even if the flag already had that value; false means
    /// there is no such account.
    /// </summary>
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

    /// <summary>Schema version 3 is made in code: normalisation and case folding cannot be written in portable SQL.</summary>
    protected const int NicknameKeysVersion = 3;

    /// <summary>
    /// Gives the accounts made before the look-alike rule the keys that rule makes. Two old names that now fold to
    /// one key keep their old keys: an account is never refused for a name it already has.
    /// </summary>
    private static async Task RekeyNicknamesAsync(DbConnection c, DbTransaction t)
    {
        var accounts = new List<(long Id, string Nickname, string Key)>();
        // All rows are read into the list and the reader is closed before the first update, since
        // a connection may refuse a second command while a reader is open on it.
        await using (var command = c.Command(t, "SELECT id, nickname, nickname_key FROM accounts ORDER BY id"))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync()) accounts.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        }
        // Starts with the keys of all accounts, including those not yet visited, so no update can
        // collide with a key that a later row still holds.
        var taken = accounts.Select(a => a.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var (id, nickname, key) in accounts)
        {
            var folded = Accounts.InputRules.NicknameKey(nickname);
            // Add runs only when the key would change, and it both tests and reserves the new one.
            // If ids 1 and 2 hold k1 and k2 and both fold to f, 1 takes f and 2 keeps k2.
            if (folded == key || !taken.Add(folded)) continue;
            // The old key is free from here on, so an account later in the list may fold to it.
            taken.Remove(key);
            await c.ExecuteAsync(t, "UPDATE accounts SET nickname_key = @k WHERE id = @id", ("@k", folded), ("@id", id));
        }
    }

    // ---- sessions and devices

    public Task OpenSessionAsync(long accountId, string keyHash, string device) => WriteAsync(async (c, t) =>
    {
        // Comes before the update so that sign-ins to one account take turns. Otherwise two at
        // once could each retire the old sessions without seeing the other's new row, and both
        // would stay active.
        await LockAccountAsync(c, t, accountId);
        // Only active rows are superseded, so an ended session keeps its state. This must precede
        // the insert, or the new session would be retired as well.
        await c.ExecuteAsync(t, "UPDATE sessions SET state = @s WHERE account_id = @a AND state = @active",
            ("@s", (int)SessionState.Superseded), ("@a", accountId), ("@active", (int)SessionState.Active));
        await c.ExecuteAsync(t,
            "INSERT INTO sessions (key_hash, account_id, device, state, created_at) VALUES (@k, @a, @d, @s, @now)",
            ("@k", keyHash), ("@a", accountId), ("@d", device), ("@s", (int)SessionState.Active), ("@now", Now()));
    });

    public Task<SessionLookup?> FindSessionAsync(string keyHash) => ReadAsync(async c =>
    {
        // Returns the session in whatever state it is, so callers must test State, as
        // ActiveAccountAsync does. A key that was never touched has no session_use row, and its
        // creation time then counts as its last use.
        await using var command = c.Command(null,
            "SELECT a.id, a.email, a.nickname, a.password_hash, a.logo, a.manager, s.device, s.state, COALESCE(u.last_used, s.created_at) " +
            "FROM sessions s JOIN accounts a ON a.id = s.account_id LEFT JOIN session_use u ON u.key_hash = s.key_hash " +
            "WHERE s.key_hash = @k", ("@k", keyHash));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        var account = new AccountRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetInt32(5) != 0);
        // The state is stored as the enum's number, so renumbering SessionState would change the
        // meaning of existing rows.
        return new SessionLookup(account, reader.GetString(6), (SessionState)reader.GetInt32(7),
            DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(8)));
    });

    /// <summary>
    /// The first touch inserts the row and later ones overwrite it. The sessions row itself is not
    /// written.
    /// </summary>
    public Task TouchSessionAsync(string keyHash, DateTimeOffset now) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO session_use (key_hash, last_used) VALUES (@k, @now) ON CONFLICT (key_hash) DO UPDATE SET last_used = excluded.last_used",
            ("@now", now.ToUnixTimeSeconds()), ("@k", keyHash)));

    /// <summary>
    /// Applies to a session in any state, so a superseded one becomes ended too; an unknown key
    /// matches nothing.
    /// </summary>
    public Task EndSessionAsync(string keyHash) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "UPDATE sessions SET state = @s WHERE key_hash = @k", ("@s", (int)SessionState.Ended), ("@k", keyHash)));


    public Task<bool> IsDeviceBlockedAsync(string device) => ReadAsync(async c =>
        await c.ScalarAsync(null, "SELECT 1 FROM blocked_devices WHERE device = @d", ("@d", device)) is not null);

    public Task SetDeviceBlockedAsync(string device, bool blocked) => WriteAsync(async (c, t) =>
    {
        if (!blocked)
        {
            await c.ExecuteAsync(t, "DELETE FROM blocked_devices WHERE device = @d", ("@d", device));
            return;
        }
        // Blocking a device twice is no error: the insert is skipped and the sessions are still
        // ended.
        await c.ExecuteAsync(t, "INSERT INTO blocked_devices (device) VALUES (@d) ON CONFLICT (device) DO NOTHING", ("@d", device));
        // A block takes effect at once: keys already handed to the device stop working, for good.
        await c.ExecuteAsync(t, "UPDATE sessions SET state = @s WHERE device = @d", ("@s", (int)SessionState.Ended), ("@d", device));
    });

    // ---- password reset

    public Task AddResetTokenAsync(string tokenHash, long accountId, DateTimeOffset expires) => WriteAsync((c, t) =>
        c.ExecuteAsync(t, "INSERT INTO reset_tokens (token_hash, account_id, expires_at, used) VALUES (@h, @a, @x, 0)",
            ("@h", tokenHash), ("@a", accountId), ("@x", expires.ToUnixTimeSeconds())));

    /// <summary>
    /// Only looks and does not use the token up, so a true answer may be outdated by the time of
    /// ConsumeResetTokenAsync, which tests again. The expiry second itself is too late: a token
    /// with expires_at 1000 fails at 1000.
    /// </summary>
    public Task<bool> IsResetTokenUsableAsync(string tokenHash, DateTimeOffset now) => ReadAsync(async c =>
        await c.ScalarAsync(null, "SELECT 1 FROM reset_tokens WHERE token_hash = @h AND used = 0 AND expires_at > @now",
            ("@h", tokenHash), ("@now", now.ToUnixTimeSeconds())) is not null);

    public Task<long?> ConsumeResetTokenAsync(string tokenHash, DateTimeOffset now) => WriteAsync(async (c, t) =>
    {
        // Test and mark are one statement, so of two requests with the same token only one gets
        // the account id back. A separate read first would let both through.
        var account = await c.ScalarAsync(t,
            "UPDATE reset_tokens SET used = 1 WHERE token_hash = @h AND used = 0 AND expires_at > @now RETURNING account_id",
            ("@h", tokenHash), ("@now", now.ToUnixTimeSeconds()));
        // No returned row means unknown, used or expired, without telling which.
        return account is null ? (long?)null : Convert.ToInt64(account);
    });

    public Task ResetPasswordAsync(long accountId, string passwordHash) => WriteAsync(async (c, t) =>
    {
        // The three updates share one transaction, so that a new password does not take hold while
        // old sessions or links stay valid.
        await c.ExecuteAsync(t, "UPDATE accounts SET password_hash = @h WHERE id = @a", ("@h", passwordHash), ("@a", accountId));
        // Whoever knew the old password, or holds another mailed link, loses that way in.
        await c.ExecuteAsync(t, "UPDATE sessions SET state = @s WHERE account_id = @a", ("@s", (int)SessionState.Ended), ("@a", accountId));
        await c.ExecuteAsync(t, "UPDATE reset_tokens SET used = 1 WHERE account_id = @a", ("@a", accountId));
    });
}
