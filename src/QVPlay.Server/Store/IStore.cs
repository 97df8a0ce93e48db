namespace QVPlay.Server.Store;

/// <summary>
/// Everything the server keeps. Instruments are "piano" or "drum"; column names arrive already checked.
/// </summary>
public interface IStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    Task<SignUpOutcome> CreateAccountAsync(NewAccount account);
    Task<AccountRecord?> FindAccountByEmailAsync(string email);
    Task<AccountRecord?> FindAccountByIdAsync(long id);
    Task UpdatePasswordHashAsync(long accountId, string passwordHash);
    Task<bool> SetManagerAsync(string email, bool manager);
    Task<IReadOnlyList<AccountRecord>> ListAccountsAsync();

    /// <summary>Makes this key the account's only active session; earlier keys become superseded.</summary>
    Task OpenSessionAsync(long accountId, string keyHash, string device);
    Task<SessionLookup?> FindSessionAsync(string keyHash);
    /// <summary>Notes that the session's key was used now (its idle expiry starts again).</summary>
    Task TouchSessionAsync(string keyHash, DateTimeOffset now);
    Task EndSessionAsync(string keyHash);
    Task<bool> IsDeviceBlockedAsync(string device);
    /// <summary>Blocking also ends every session of the device; unblocking does not bring them back.</summary>
    Task SetDeviceBlockedAsync(string device, bool blocked);

    Task AddResetTokenAsync(string tokenHash, long accountId, DateTimeOffset expires);
    Task<bool> IsResetTokenUsableAsync(string tokenHash, DateTimeOffset now);
    /// <summary>Marks the token used and returns its account, or null when it is unknown, used or expired.</summary>
    Task<long?> ConsumeResetTokenAsync(string tokenHash, DateTimeOffset now);
    /// <summary>Sets the password and ends every session and every outstanding reset token of the account.</summary>
    Task ResetPasswordAsync(long accountId, string passwordHash);

    Task<IReadOnlyList<ResultRow>> ReadResultsAsync(long accountId, string instrument);
    /// <summary>Adds zeroed rows for the ids unless the account has any row; false when it had.</summary>
    Task<bool> AddBasicRowsAsync(long accountId, string instrument, IReadOnlyList<string> musicIds);
    /// <summary>Adds the initial row (grades 8); false when the row already exists.</summary>
    Task<bool> AddResultRowAsync(long accountId, string instrument, string musicId);
    /// <summary>Writes the four columns; false when the account has no row for the song.</summary>
    Task<bool> UpdateResultAsync(long accountId, string instrument, string musicId, ResultWrite write);
    /// <summary>Creates the row when missing, then writes the four columns.</summary>
    Task UpsertResultAsync(long accountId, string instrument, string musicId, ResultWrite write);
    Task CountPlayAsync(string instrument, string musicId, int difficulty);
    Task<long> ReadPlayCountAsync(string instrument, string musicId, int difficulty);
    /// <summary>The best <paramref name="count"/> results of a song and difficulty, best first.</summary>
    Task<IReadOnlyList<RankEntry>> ReadRankTopAsync(string instrument, string musicId, int difficulty, int count);
    /// <summary>The account's score and grade of the song and difficulty; null without a row.</summary>
    Task<(int Score, int Grade)?> ReadOwnResultAsync(string instrument, string musicId, int difficulty, long accountId);
    /// <summary>Every score above 0 of the song and difficulty, best first.</summary>
    Task<int[]> ReadRankScoresAsync(string instrument, string musicId, int difficulty);

    /// <summary>Null when the account never saved favourites for this instrument.</summary>
    Task<IReadOnlyList<string>?> ReadFavouritesAsync(long accountId, string instrument);
    Task SaveFavouritesAsync(long accountId, string instrument, IReadOnlyList<string> musicIds);
    Task<IReadOnlyList<string>> ReadFinishedLessonsAsync(long accountId, string instrument);
    Task AddFinishedLessonAsync(long accountId, string instrument, string musicId);

    /// <summary>Counts one attempt under the name; a window opens with the first and lasts <paramref name="window"/>. Returns the count.</summary>
    Task<int> CountAttemptAsync(string name, DateTimeOffset now, TimeSpan window);
    /// <summary>The attempts counted under the name in its current window; 0 when none.</summary>
    Task<int> ReadAttemptsAsync(string name, DateTimeOffset now);
    /// <summary>Takes one attempt back from the name's current window (one that turned out not to count).</summary>
    Task UncountAttemptAsync(string name, DateTimeOffset now);
    /// <summary>Drops the counters whose window has ended.</summary>
    Task PurgeAttemptsAsync(DateTimeOffset now);

    /// <summary>Named JSON documents: start-up records, language tables, tips.</summary>
    Task<string?> ReadDocumentAsync(string name);
    Task WriteDocumentAsync(string name, string json);
    /// <summary>Catalogue songs as JSON, in catalogue order.</summary>
    Task<IReadOnlyList<string>> ReadSongsAsync(string instrument);
    Task UpsertSongsAsync(string instrument, IReadOnlyList<(string MusicId, string Json)> songs);
}
