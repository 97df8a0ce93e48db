/*
 * Turns plays into stored rows and reads them back as own results and rankings. A results row is
 * created by InsertRowAsync, which leaves an existing row alone, and improved by
 * WriteColumnsAsync; the public methods wrap these in WriteAsync, so that several steps share one
 * transaction. Reads go through ReadAsync and copy what they need before the connection closes.
 * Result column names come from ResultColumns and are spliced into the SQL text, since a parameter
 * cannot stand for a column, while ids and values travel as parameters.
 */
using System.Data.Common;
using System.Text.Json;

namespace QVPlay.Server.Store;

/// <summary>Results rows, play counts, ranks, favourites and finished lessons.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// The order of ResultColumns.All is a contract: this list, the initial values and the arrays
    /// in ResultRow all follow it, so a value is identified by its index alone.
    /// </summary>
    private static readonly string ResultColumnList = string.Join(", ", ResultColumns.All);
    /// <summary>
    /// SQL text with one starting value per result column, in the same order as ResultColumnList,
    /// as the INSERT matches them by place.
    /// </summary>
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
                // Column 0 of the query is music_id, so the result columns start at 1: values[0]
                // comes from column 1.
                for (var i = 0; i < values.Length; i++) values[i] = reader.GetInt32(i + 1);
                rows.Add(new ResultRow(reader.GetString(0), values));
            }
            return rows;
        });

    /// <summary>
    /// Returns the number of rows inserted: 1 for a new row, 0 when the account already has this
    /// song for the instrument. The values argument becomes part of the SQL text, so it must be
    /// built from constants and never from input, and needs exactly one entry per result column.
    /// </summary>
    private static Task<int> InsertRowAsync(DbConnection c, DbTransaction t, long accountId, string instrument,
        string musicId, string values) =>
        c.ExecuteAsync(t,
            $"INSERT INTO results (account_id, instrument, music_id, {ResultColumnList}) VALUES (@a, @i, @m, {values}) " +
            "ON CONFLICT (account_id, instrument, music_id) DO NOTHING",
            ("@a", accountId), ("@i", instrument), ("@m", musicId));

    /// <summary>
    /// Fills an instrument with all-zero rows only while the account has no row there at all; a
    /// single existing row makes it return false and add nothing. The check runs in the same
    /// transaction as the inserts. An id given twice is inserted once, and an empty list still
    /// returns true.
    /// </summary>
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

    /// <summary>
    /// True only when the row is new; an existing row keeps its results and gives false.
    /// </summary>
    public Task<bool> AddResultRowAsync(long accountId, string instrument, string musicId) =>
        WriteAsync(async (c, t) => await InsertRowAsync(c, t, accountId, instrument, musicId, InitialValues) > 0);

    /// <summary>
    /// Keeps the better result: a stale second device or a retry never lowers a best. The four columns move together,
    /// decided in one statement so that parallel uploads cannot interleave between a read and a write.
    /// </summary>
    private static Task<int> WriteColumnsAsync(DbConnection c, DbTransaction t, long accountId, string instrument,
        string musicId, ResultWrite w)
    {
        // The column names come from ResultColumns, never from the request.
        var better = $"@s >= {w.ScoreColumn}";
        // Every CASE compares with the score stored before the update, because SQL evaluates all
        // right-hand sides against the old row; setting the score first does not disturb the other
        // three. A tie counts as better: over a stored 900, a new 900 replaces grade, combo and
        // rate as well, while 899 leaves all four as they were.
        return c.ExecuteAsync(t,
            $"UPDATE results SET {w.ScoreColumn} = CASE WHEN {better} THEN @s ELSE {w.ScoreColumn} END, " +
            $"{w.GradeColumn} = CASE WHEN {better} THEN @g ELSE {w.GradeColumn} END, " +
            $"{w.ComboColumn} = CASE WHEN {better} THEN @c ELSE {w.ComboColumn} END, " +
            $"{w.RateColumn} = CASE WHEN {better} THEN @r ELSE {w.RateColumn} END " +
            "WHERE account_id = @a AND instrument = @i AND music_id = @m",
            ("@s", w.Score), ("@g", w.Grade), ("@c", w.Combo), ("@r", w.Rate),
            ("@a", accountId), ("@i", instrument), ("@m", musicId));
    }

    /// <summary>
    /// True means that the row exists, not that the result improved: a lower score still matches
    /// the row and counts as updated. Without a row nothing is written and the answer is false.
    /// </summary>
    public Task<bool> UpdateResultAsync(long accountId, string instrument, string musicId, ResultWrite write) =>
        WriteAsync(async (c, t) => await WriteColumnsAsync(c, t, accountId, instrument, musicId, write) > 0);

    public Task UpsertResultAsync(long accountId, string instrument, string musicId, ResultWrite write) =>
        WriteAsync(async (c, t) =>
        {
            // The row has to exist before the update, which would otherwise match nothing. For a
            // known song this insert does nothing, so earlier bests survive.
            await InsertRowAsync(c, t, accountId, instrument, musicId, InitialValues);
            await WriteColumnsAsync(c, t, accountId, instrument, musicId, write);
        });

    /// <summary>
    /// The first play inserts 1 and later ones add to the stored number inside the statement, so
    /// parallel plays are not lost between a read and a write.
    /// </summary>
    public Task CountPlayAsync(string instrument, string musicId, int difficulty) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO play_counts (instrument, music_id, difficulty, plays) VALUES (@i, @m, @d, 1) " +
            "ON CONFLICT (instrument, music_id, difficulty) DO UPDATE SET plays = play_counts.plays + 1",
            ("@i", instrument), ("@m", musicId), ("@d", difficulty)));

    /// <summary>
    /// A song that was never counted has no row and reads as 0.
    /// </summary>
    public Task<long> ReadPlayCountAsync(string instrument, string musicId, int difficulty) => ReadAsync(async c =>
        Convert.ToInt64(await c.ScalarAsync(null,
            "SELECT plays FROM play_counts WHERE instrument = @i AND music_id = @m AND difficulty = @d",
            ("@i", instrument), ("@m", musicId), ("@d", difficulty)) ?? 0L));

    /// <summary>
    /// Returns at most count entries, best first; equal scores are ordered by the lower account id.
    /// Rows with score 0 are left out, so seeded but unplayed songs do not appear.
    /// </summary>
    public Task<IReadOnlyList<RankEntry>> ReadRankTopAsync(string instrument, string musicId, int difficulty, int count) =>
        ReadAsync<IReadOnlyList<RankEntry>>(async c =>
        {
            var score = ResultColumns.Column(difficulty, "score");
            var grade = ResultColumns.Column(difficulty, "grade");
            var top = new List<RankEntry>();
            // Read in the order of the difficulty's ranking index: no sort, and it stops after the count.
            await using var command = c.Command(null,
                $"SELECT r.{score}, r.{grade}, a.nickname FROM results r JOIN accounts a ON a.id = r.account_id " +
                $"WHERE r.instrument = @i AND r.music_id = @m AND r.{score} > 0 ORDER BY r.{score} DESC, r.account_id LIMIT @n",
                ("@i", instrument), ("@m", musicId), ("@n", count));
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync()) top.Add(new RankEntry(reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2)));
            return top;
        });

    /// <summary>
    /// Null means that the account has no row for the song. Unlike the rankings, this also returns
    /// a row whose score is 0.
    /// </summary>
    public Task<(int Score, int Grade)?> ReadOwnResultAsync(string instrument, string musicId, int difficulty, long accountId) =>
        ReadAsync<(int, int)?>(async c =>
        {
            await using var command = c.Command(null,
                $"SELECT {ResultColumns.Column(difficulty, "score")}, {ResultColumns.Column(difficulty, "grade")} FROM results " +
                "WHERE account_id = @a AND instrument = @i AND music_id = @m",
                ("@a", accountId), ("@i", instrument), ("@m", musicId));
            await using var reader = await command.ExecuteReaderAsync();
            return await reader.ReadAsync() ? (reader.GetInt32(0), reader.GetInt32(1)) : null;
        });

    /// <summary>
    /// Returns the scores above 0, highest first, with one entry per account, so ties repeat: 900,
    /// 900, 850 for three accounts. A song without scores gives an empty array.
    /// </summary>
    public Task<int[]> ReadRankScoresAsync(string instrument, string musicId, int difficulty) => ReadAsync(async c =>
    {
        var score = ResultColumns.Column(difficulty, "score");
        // Read from the ranking index alone, already in order.
        await using var command = c.Command(null,
            $"SELECT {score} FROM results WHERE instrument = @i AND music_id = @m AND {score} > 0 ORDER BY {score} DESC",
            ("@i", instrument), ("@m", musicId));
        await using var reader = await command.ExecuteReaderAsync();
        var scores = new List<int>();
        while (await reader.ReadAsync()) scores.Add(reader.GetInt32(0));
        return scores.ToArray();
    });

    // ---- favourites and finished lessons

    public Task<IReadOnlyList<string>?> ReadFavouritesAsync(long accountId, string instrument) => ReadAsync(async c =>
    {
        var json = await c.ScalarAsync(null, "SELECT ids_json FROM favourites WHERE account_id = @a AND instrument = @i",
            ("@a", accountId), ("@i", instrument));
        // Null tells that no list was ever saved, whereas a saved empty list comes back as an
        // empty list.
        return json is null ? null : (IReadOnlyList<string>?)JsonSerializer.Deserialize<List<string>>((string)json);
    });

    /// <summary>
    /// Replaces the whole list. It is stored as one JSON array, which keeps the order of the ids.
    /// </summary>
    public Task SaveFavouritesAsync(long accountId, string instrument, IReadOnlyList<string> musicIds) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO favourites (account_id, instrument, ids_json) VALUES (@a, @i, @j) " +
            "ON CONFLICT (account_id, instrument) DO UPDATE SET ids_json = excluded.ids_json",
            ("@a", accountId), ("@i", instrument), ("@j", JsonSerializer.Serialize(musicIds))));

    /// <summary>
    /// Lists the lessons in the order in which they were first finished.
    /// </summary>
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

    /// <summary>
    /// The new lesson gets the account's highest position for the instrument plus 1, or 1 when it
    /// is the first. Finishing a lesson again does nothing, so it keeps its original place.
    /// </summary>
    public Task AddFinishedLessonAsync(long accountId, string instrument, string musicId) => WriteAsync((c, t) =>
        c.ExecuteAsync(t,
            "INSERT INTO finished_lessons (account_id, instrument, music_id, position) " +
            "SELECT @a, @i, @m, COALESCE(MAX(position), 0) + 1 FROM finished_lessons WHERE account_id = @a AND instrument = @i " +
            "ON CONFLICT (account_id, instrument, music_id) DO NOTHING",
            ("@a", accountId), ("@i", instrument), ("@m", musicId)));
}
